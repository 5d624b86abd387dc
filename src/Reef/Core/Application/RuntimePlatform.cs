namespace Reef.Core;

/// <summary>The platform the application presents itself as.</summary>
public enum RuntimePlatform
{
    /// <summary>Editor on macOS.</summary>
    OSXEditor = 0,

    /// <summary>Player on macOS.</summary>
    OSXPlayer = 1,

    /// <summary>Player on Windows.</summary>
    WindowsPlayer = 2,

    /// <summary>Editor on Windows.</summary>
    WindowsEditor = 7,

    /// <summary>Player on an iPhone.</summary>
    IPhonePlayer = 8,

    /// <summary>Player on an Android device.</summary>
    Android = 11,

    /// <summary>Player on Linux.</summary>
    LinuxPlayer = 13,

    /// <summary>Editor on Linux.</summary>
    LinuxEditor = 16,
}
