using Raylib_cs;
using Reef.Core;

namespace Reef.Graphics;

/// <summary>
/// The one native window (raylib over GLFW) and its GL context, made on the calling thread, which then owns
/// both and the <see cref="GLDevice"/>. Escape is not raylib's exit key here: the host treats it as the back key;
/// closing the window is the way to quit.
/// </summary>
public static class GameWindow
{
    /// <summary>Whether the window is open.</summary>
    public static bool IsOpen { get; private set; }

    /// <summary>The device made with the window's context, or null.</summary>
    public static GLDevice? Device { get; private set; }

    /// <summary>The framebuffer width in pixels (1 when no window is open).</summary>
    public static int Width => IsOpen ? Math.Max(1, Raylib.GetRenderWidth()) : 1;

    /// <summary>The framebuffer height in pixels (1 when no window is open).</summary>
    public static int Height => IsOpen ? Math.Max(1, Raylib.GetRenderHeight()) : 1;

    /// <summary>Whether the user asked to close the window.</summary>
    public static bool CloseRequested => IsOpen && Raylib.WindowShouldClose();

    /// <summary>Why no window can open here (no X display), or null when one can.</summary>
    public static string? DisplayProblem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(display) && string.IsNullOrEmpty(wayland))
            return "no display: DISPLAY is not set (run under an X server, e.g. xvfb-run -a, or pass --headless)";
        return null;
    }

    /// <summary>Opens the window and makes its device current; false with an error logged when there is no display.</summary>
    public static bool Open(WindowOptions options)
    {
        if (IsOpen) return true;
        var problem = DisplayProblem();
        if (problem is not null)
        {
            Debug.LogError("[GameWindow] " + problem);
            return false;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = (ConfigFlags)0;
        if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        if (options.Hidden) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady())
        {
            Debug.LogError("[GameWindow] the window could not be opened");
            return false;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        IsOpen = true;
        Device = GLDevice.CreateForCurrentContext();
        Device.BackbufferSize = (Width, Height);
        Debug.Log("[GameWindow] " + options.Width + "x" + options.Height + " on " + Device.RendererName + ", GL " + Device.Version);
        return true;
    }

    /// <summary>Changes the title bar text.</summary>
    public static void SetTitle(string title)
    {
        if (IsOpen) Raylib.SetWindowTitle(title);
    }

    /// <summary>Caps presentation at <paramref name="fps"/> frames a second (0 or less: no cap).</summary>
    public static void SetTargetFrameRate(int fps)
    {
        if (IsOpen) Raylib.SetTargetFPS(Math.Max(0, fps));
    }

    /// <summary>Starts a frame: clears the back buffer and records its size for the device.</summary>
    public static void BeginFrame()
    {
        if (!IsOpen) return;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        if (Device is not null) Device.BackbufferSize = (Width, Height);
    }

    /// <summary>Presents the frame and polls window events (input for the next frame).</summary>
    public static void EndFrame()
    {
        if (!IsOpen) return;
        Raylib.EndDrawing();
    }

    /// <summary>The back buffer as PNG bytes, or null without a window. Call before <see cref="EndFrame"/> to get the frame just drawn.</summary>
    public static byte[]? CaptureBackBufferPng()
    {
        if (Device is null) return null;
        var (w, h) = Device.BackbufferSize;
        var pixels = Device.ReadPixels(null);
        // The window has no use for alpha; a screenshot should be opaque.
        for (var i = 3; i < pixels.Length; i += 4) pixels[i] = 255;
        return Assets.Texture2D.EncodePng(pixels, w, h);
    }

    /// <summary>Closes the window and frees the device.</summary>
    public static void Close()
    {
        if (!IsOpen) return;
        TextFonts.Unload();
        Gui.GuiRenderer.Unload();
        Device?.Dispose();
        Device = null;
        Raylib.CloseWindow();
        IsOpen = false;
    }

    /// <summary>Draws what raylib has batched so far, so raw GL that follows sees it in order.</summary>
    internal static void FlushRaylibBatch()
    {
        if (IsOpen) Rlgl.DrawRenderBatchActive();
    }
}
