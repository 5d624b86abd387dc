using Reef.Mathematics;

namespace Reef.Core;

/// <summary>
/// Keyboard and mouse state for this frame. A window backend (or a test) feeds the live state through the
/// <c>Set...</c> methods at any time; the engine latches it once per frame (after
/// <see cref="EngineStage.Input"/>), so "down" and "up" edges hold for exactly one frame. A press and release
/// that both happen between two frames still give one down edge and one up edge.
/// </summary>
public static class Input
{
    static Input() => StaticState.Register(typeof(Input), Reset, ResetScope.Engine);

    private const int KeySlots = 512;
    private const int MouseButtons = 8;

    private static readonly bool[] KeyFeed = new bool[KeySlots];
    private static readonly bool[] KeyTapped = new bool[KeySlots];
    private static readonly bool[] KeyNow = new bool[KeySlots];
    private static readonly bool[] KeyDownEdge = new bool[KeySlots];
    private static readonly bool[] KeyUpEdge = new bool[KeySlots];
    private static readonly bool[] MouseFeed = new bool[MouseButtons];
    private static readonly bool[] MouseTapped = new bool[MouseButtons];
    private static readonly bool[] MouseNow = new bool[MouseButtons];
    private static readonly bool[] MouseDownEdge = new bool[MouseButtons];
    private static readonly bool[] MouseUpEdge = new bool[MouseButtons];
    private static Vector2 mouseFeed;
    private static Vector2 scrollFeed;
    private static string textFeed = "";

    /// <summary>The mouse position in pixels, origin at the lower left of the screen.</summary>
    public static Vector3 mousePosition { get; private set; }

    /// <summary>The scroll wheel movement of this frame.</summary>
    public static Vector2 mouseScrollDelta { get; private set; }

    /// <summary>The characters typed during this frame.</summary>
    public static string inputString { get; private set; } = "";

    /// <summary>Whether some key or mouse button is held.</summary>
    public static bool anyKey { get; private set; }

    /// <summary>Whether some key or mouse button went down this frame.</summary>
    public static bool anyKeyDown { get; private set; }

    /// <summary>Whether <paramref name="key"/> is held.</summary>
    public static bool GetKey(KeyCode key) => Valid(key) && KeyNow[(int)key];

    /// <summary>Whether <paramref name="key"/> went down this frame.</summary>
    public static bool GetKeyDown(KeyCode key) => Valid(key) && KeyDownEdge[(int)key];

    /// <summary>Whether <paramref name="key"/> went up this frame.</summary>
    public static bool GetKeyUp(KeyCode key) => Valid(key) && KeyUpEdge[(int)key];

    /// <summary>Whether mouse button <paramref name="button"/> (0 left, 1 right, 2 middle) is held.</summary>
    public static bool GetMouseButton(int button) => (uint)button < MouseButtons && MouseNow[button];

    /// <summary>Whether mouse button <paramref name="button"/> went down this frame.</summary>
    public static bool GetMouseButtonDown(int button) => (uint)button < MouseButtons && MouseDownEdge[button];

    /// <summary>Whether mouse button <paramref name="button"/> went up this frame.</summary>
    public static bool GetMouseButtonUp(int button) => (uint)button < MouseButtons && MouseUpEdge[button];

    /// <summary>Feeds the live state of <paramref name="key"/>.</summary>
    public static void SetKey(KeyCode key, bool held)
    {
        if (!Valid(key)) return;
        if (held) KeyTapped[(int)key] = true;
        KeyFeed[(int)key] = held;
    }

    /// <summary>Feeds the live state of mouse button <paramref name="button"/>.</summary>
    public static void SetMouseButton(int button, bool held)
    {
        if ((uint)button >= MouseButtons) return;
        if (held) MouseTapped[button] = true;
        MouseFeed[button] = held;
    }

    /// <summary>Feeds the mouse position in pixels, origin at the lower left.</summary>
    public static void SetMousePosition(Vector2 position) => mouseFeed = position;

    /// <summary>Adds scroll wheel movement for the next frame.</summary>
    public static void AddScroll(Vector2 delta) => scrollFeed += delta;

    /// <summary>Adds typed characters for the next frame.</summary>
    public static void AddText(string text) => textFeed += text;

    // Stage 3: the fed state becomes this frame's state.
    internal static void Latch()
    {
        var any = false;
        var anyDown = false;
        for (var i = 0; i < KeySlots; i++)
        {
            var was = KeyNow[i];
            var now = KeyFeed[i];
            var tapped = KeyTapped[i];
            KeyDownEdge[i] = (!was && (now || tapped));
            KeyUpEdge[i] = (was || tapped) && !now;
            KeyNow[i] = now;
            KeyTapped[i] = false;
            any |= now;
            anyDown |= KeyDownEdge[i];
        }
        for (var i = 0; i < MouseButtons; i++)
        {
            var was = MouseNow[i];
            var now = MouseFeed[i];
            var tapped = MouseTapped[i];
            MouseDownEdge[i] = !was && (now || tapped);
            MouseUpEdge[i] = (was || tapped) && !now;
            MouseNow[i] = now;
            MouseTapped[i] = false;
            any |= now;
            anyDown |= MouseDownEdge[i];
        }
        anyKey = any;
        anyKeyDown = anyDown;
        mousePosition = new Vector3(mouseFeed.x, mouseFeed.y, 0f);
        mouseScrollDelta = scrollFeed;
        scrollFeed = Vector2.zero;
        inputString = textFeed;
        textFeed = "";
    }

    internal static void Reset()
    {
        Array.Clear(KeyFeed);
        Array.Clear(KeyTapped);
        Array.Clear(KeyNow);
        Array.Clear(KeyDownEdge);
        Array.Clear(KeyUpEdge);
        Array.Clear(MouseFeed);
        Array.Clear(MouseTapped);
        Array.Clear(MouseNow);
        Array.Clear(MouseDownEdge);
        Array.Clear(MouseUpEdge);
        mouseFeed = Vector2.zero;
        scrollFeed = Vector2.zero;
        textFeed = "";
        mousePosition = Vector3.zero;
        mouseScrollDelta = Vector2.zero;
        inputString = "";
        anyKey = false;
        anyKeyDown = false;
    }

    private static bool Valid(KeyCode key) => (uint)key < KeySlots;
}
