using Reef.Graphics;

namespace Reef.Gui;

/// <summary>
/// What the machine and its graphics device say about themselves, for the diagnostics. Values the platform
/// does not report are 0 or empty rather than invented.
/// </summary>
public static class DeviceFacts
{
    /// <summary>The machine's model (the firmware's product name), or "PC" when unreadable.</summary>
    public static string deviceModel { get; } = ReadModel();

    /// <summary>The machine's network name.</summary>
    public static string deviceName => Environment.MachineName;

    /// <summary>Installed memory in megabytes, as the runtime sees it.</summary>
    public static int systemMemorySize => (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));

    /// <summary>The GL renderer's name, or empty without a window.</summary>
    public static string graphicsDeviceName => GameWindow.Device?.RendererName ?? "";

    /// <summary>The graphics interface in use: "OpenGLCore" with a window, "Null" headless.</summary>
    public static string graphicsDeviceType => GameWindow.Device is null ? "Null" : "OpenGLCore";

    /// <summary>The GL version text, standing for the vendor line where the device gives no vendor; empty headless.</summary>
    public static string graphicsDeviceVendor => GameWindow.Device?.Version ?? "";

    /// <summary>Graphics memory in megabytes; 0, since GL does not report it portably.</summary>
    public static int graphicsMemorySize => 0;

    /// <summary>The largest texture side the device accepts, as GL reports it; 0 headless.</summary>
    public static int maxTextureSize
    {
        get
        {
            if (GameWindow.Device is not { } device) return 0;
            device.Gl.GetInteger(Silk.NET.OpenGL.GetPName.MaxTextureSize, out int size);
            return size;
        }
    }

    private static string ReadModel()
    {
        try
        {
            const string path = "/sys/devices/virtual/dmi/id/product_name";
            if (File.Exists(path))
            {
                var text = File.ReadAllText(path).Trim();
                if (text.Length > 0) return text;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Core.Debug.LogWarning("[DeviceFacts] product name not readable: " + e.Message);
        }
        return "PC";
    }
}
