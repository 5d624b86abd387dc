using Raylib_cs;
using Reef.Core;

namespace Reef.Audio;

/// <summary>
/// The sound output, opened through the window library on first use. A machine without a sound device gets
/// one log line, and everything that would sound stays silent.
/// </summary>
public static class AudioDevice
{
    private static bool tried;
    private static bool ready;

    /// <summary>Whether sound can play; opens the device the first time it is asked.</summary>
    public static bool IsReady
    {
        get
        {
            if (tried) return ready;
            tried = true;
            try
            {
                Raylib.InitAudioDevice();
                ready = Raylib.IsAudioDeviceReady();
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                ready = false;
            }
            if (!ready) Debug.LogWarning("[Audio] no audio device: videos play without sound");
            return ready;
        }
    }

    /// <summary>Forgets the first answer, so the next question opens (and logs) again.</summary>
    internal static void ResetForTests()
    {
        Close();
    }

    /// <summary>Closes the device (the player, as it quits).</summary>
    public static void Close()
    {
        if (ready) Raylib.CloseAudioDevice();
        ready = false;
        tried = false;
    }
}
