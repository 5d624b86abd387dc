/*
 * Copies raylib's current input state into the engine's Input once per call to Poll, which
 * GraphicsModule hooks into the input stage. Keys go through a table pairing raylib codes with
 * engine codes, the mouse position is converted to framebuffer pixels, and queued characters are
 * joined into one string. The state read is what raylib gathered when GameWindow.EndFrame last
 * polled window events.
 */
using System.Text;
using Raylib_cs;
using Reef.Core;
using Reef.Mathematics;

namespace Reef.Graphics;

/// <summary>Reads raylib's keyboard, mouse and text state once a frame and feeds it to <see cref="Input"/>.</summary>
public static class WindowInput
{
    /// <summary>
    /// Built once at type initialisation; a key missing from this table never reaches Input through
    /// Poll.
    /// </summary>
    private static readonly (KeyboardKey Raylib, KeyCode Key)[] Keys = BuildKeyTable();
    /// <summary>
    /// Reused between polls to avoid a new builder each frame, so it must be cleared before
    /// characters are read.
    /// </summary>
    private static readonly StringBuilder Typed = new();

    /// <summary>Feeds this frame's window input; does nothing without a window.</summary>
    public static void Poll()
    {
        if (!GameWindow.IsOpen) return;
        // Sends the held state of every listed key, up as well as down, so releases reach Input
        // too.
        foreach (var (raylib, key) in Keys) Input.SetKey(key, Raylib.IsKeyDown(raylib));
        Input.SetMouseButton(0, Raylib.IsMouseButtonDown(MouseButton.Left));
        Input.SetMouseButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        Input.SetMouseButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        var mouse = Raylib.GetMousePosition();
        // Raylib counts from the top left in window coordinates; the engine counts pixels from the lower left.
        var scaleX = Raylib.GetScreenWidth() > 0 ? GameWindow.Width / (float)Raylib.GetScreenWidth() : 1f;
        // The framebuffer can be larger than the window on a scaled display; a zero screen size
        // falls back to 1 instead of dividing by zero.
        var scaleY = Raylib.GetScreenHeight() > 0 ? GameWindow.Height / (float)Raylib.GetScreenHeight() : 1f;
        // With a 720-high window and a 1440-high framebuffer, scaleY is 2, so a mouse y of 100
        // becomes 1440 - 200 = 1240.
        Input.SetMousePosition(new Vector2(mouse.X * scaleX, GameWindow.Height - mouse.Y * scaleY));
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel.X != 0 || wheel.Y != 0) Input.AddScroll(new Vector2(wheel.X, wheel.Y));
        Typed.Clear();
        // Each call takes one code point off raylib's queue and returns 0 once it is empty, so
        // several characters typed in one frame are kept in order.
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            // Surrogates and out-of-range values are skipped because ConvertFromUtf32 throws on
            // them; a code point above 0xFFFF appends two chars.
            if (Rune.IsValid(c)) Typed.Append(char.ConvertFromUtf32(c));
        }
        if (Typed.Length > 0) Input.AddText(Typed.ToString());
    }

    private static (KeyboardKey, KeyCode)[] BuildKeyTable()
    {
        var table = new List<(KeyboardKey, KeyCode)>
        {
            (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.Tab, KeyCode.Tab), (KeyboardKey.Enter, KeyCode.Return),
            (KeyboardKey.Pause, KeyCode.Pause), (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Space, KeyCode.Space),
            (KeyboardKey.Apostrophe, KeyCode.Quote), (KeyboardKey.Comma, KeyCode.Comma), (KeyboardKey.Minus, KeyCode.Minus),
            (KeyboardKey.Period, KeyCode.Period), (KeyboardKey.Slash, KeyCode.Slash), (KeyboardKey.Semicolon, KeyCode.Semicolon),
            (KeyboardKey.Equal, KeyCode.Equals), (KeyboardKey.LeftBracket, KeyCode.LeftBracket), (KeyboardKey.Backslash, KeyCode.Backslash),
            (KeyboardKey.RightBracket, KeyCode.RightBracket), (KeyboardKey.Grave, KeyCode.BackQuote), (KeyboardKey.Delete, KeyCode.Delete),
            (KeyboardKey.Up, KeyCode.UpArrow), (KeyboardKey.Down, KeyCode.DownArrow), (KeyboardKey.Right, KeyCode.RightArrow),
            (KeyboardKey.Left, KeyCode.LeftArrow), (KeyboardKey.Insert, KeyCode.Insert), (KeyboardKey.Home, KeyCode.Home),
            (KeyboardKey.End, KeyCode.End), (KeyboardKey.PageUp, KeyCode.PageUp), (KeyboardKey.PageDown, KeyCode.PageDown),
            (KeyboardKey.RightShift, KeyCode.RightShift), (KeyboardKey.LeftShift, KeyCode.LeftShift),
            (KeyboardKey.RightControl, KeyCode.RightControl), (KeyboardKey.LeftControl, KeyCode.LeftControl),
            (KeyboardKey.RightAlt, KeyCode.RightAlt), (KeyboardKey.LeftAlt, KeyCode.LeftAlt), (KeyboardKey.KeyboardMenu, KeyCode.Menu),
        };
        // These loops rely on both enums numbering digits, letters and function keys
        // consecutively: i = 3 pairs Zero + 3 with Alpha0 + 3.
        for (var i = 0; i < 10; i++) table.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
        for (var i = 0; i < 26; i++) table.Add((KeyboardKey.A + i, KeyCode.A + i));
        for (var i = 0; i < 12; i++) table.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        return table.ToArray();
    }
}
