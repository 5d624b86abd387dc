using Reef.Core;
using Reef.Mathematics;

namespace Reef.Events;

/// <summary>The state of one pointer as the event system hands it to handlers.</summary>
public sealed class PointerEventData
{
    /// <summary>A pointer event of no event system.</summary>
    public PointerEventData()
    {
    }

    /// <summary>A pointer event of <paramref name="eventSystem"/>.</summary>
    public PointerEventData(EventSystem? eventSystem) => this.eventSystem = eventSystem;

    /// <summary>The event system the event belongs to, or null.</summary>
    public EventSystem? eventSystem { get; }

    /// <summary>Screen position of the pointer in pixels, origin at the lower left.</summary>
    public Vector2 position;

    /// <summary>How far the pointer moved since the last frame.</summary>
    public Vector2 delta;

    /// <summary>Where the pointer was pressed.</summary>
    public Vector2 pressPosition;

    /// <summary>The mouse button of the event (0 left, 1 right, 2 middle).</summary>
    public int button;

    /// <summary>The object the pointer is over (the nearest hit).</summary>
    public GameObject? pointerEnter;

    /// <summary>The object that took the press: the down handler, or the click handler when none takes downs.</summary>
    public GameObject? pointerPress;

    /// <summary>The object that took the last press, kept after its release so the next press can count on.</summary>
    internal GameObject? lastPress;

    /// <summary>The object hit when the pointer was pressed, handler or not.</summary>
    public GameObject? rawPointerPress;

    /// <summary>The object being dragged, or null.</summary>
    public GameObject? pointerDrag;

    /// <summary>The nearest hit under the pointer now.</summary>
    public RaycastResult pointerCurrentRaycast;

    /// <summary>The nearest hit under the pointer when it was pressed.</summary>
    public RaycastResult pointerPressRaycast;

    /// <summary>The objects the pointer is over, from the nearest hit upward.</summary>
    public List<GameObject> hovered = [];

    /// <summary>Whether releasing now would click the pressed object.</summary>
    public bool eligibleForClick;

    /// <summary>Presses in quick succession (a double click counts 2).</summary>
    public int clickCount;

    /// <summary>Real time of the last click, in seconds.</summary>
    public float clickTime;

    /// <summary>Whether a drag is under way.</summary>
    public bool dragging;

    /// <summary>Whether a handler marked the event as used.</summary>
    public bool used { get; private set; }

    /// <summary>Marks the event as used.</summary>
    public void Use() => used = true;

    internal void Reset() => used = false;

    /// <summary>The world position of the current hit.</summary>
    public Vector3 worldPosition => pointerCurrentRaycast.worldPosition;
}
