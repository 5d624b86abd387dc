using Reef.Core;
using Reef.Mathematics;

namespace Reef.Events;

/// <summary>
/// The pointer event system. Each frame, after input is latched, the one in use (<see cref="current"/>) casts the
/// mouse through every enabled raycaster and sends enter and exit as the object under it changes, down on a press,
/// begin-drag and drag once the pressed pointer moves past <see cref="pixelDragThreshold"/>, and on release up,
/// end-drag and, when the release is over the object that took the press, a click. Hits are ordered camera depth
/// first, then the raycasters' priorities, sorting order, UI depth, distance and finding order.
/// </summary>
public sealed class EventSystem : Behaviour
{
    static EventSystem() => StaticState.Register(typeof(EventSystem), ResetAll, ResetScope.Engine);

    private static readonly Action PointerHook = ProcessCurrent;
    private static EventSystem? currentValue;
    private static readonly Comparison<RaycastResult> Order = Compare;

    private readonly List<IPointerRaycaster> raycasters = [];
    private readonly List<RaycastResult> hits = [];
    private PointerEventData? mouse;

    /// <summary>The event system in use; null when there is none. The first one enabled becomes current.</summary>
    public static EventSystem? current
    {
        get => currentValue is not null && Core.Object.IsAlive(currentValue) ? currentValue : null;
        set
        {
            currentValue = value;
            if (value is not null) EnsureHook();
        }
    }

    /// <summary>How far in pixels a pressed pointer moves before a drag begins.</summary>
    public int pixelDragThreshold = 10;

    /// <summary>Whether the system handles the mouse each frame.</summary>
    public bool sendNavigationEvents = true;

    /// <summary>The mouse's pointer event as the system last updated it; null before the first frame.</summary>
    public PointerEventData? currentPointer => mouse;

    /// <summary>Adds a raycaster besides the enabled raycaster components; one added twice is asked once.</summary>
    public void AddRaycaster(IPointerRaycaster raycaster)
    {
        ArgumentNullException.ThrowIfNull(raycaster);
        if (!raycasters.Contains(raycaster))
            raycasters.Add(raycaster);
    }

    /// <summary>Removes a raycaster added with <see cref="AddRaycaster"/>.</summary>
    public void RemoveRaycaster(IPointerRaycaster raycaster) => raycasters.Remove(raycaster);

    /// <summary>Every object under the pointer of <paramref name="eventData"/>, in the system's order, into <paramref name="raycastResults"/> (cleared first).</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> raycastResults)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        ArgumentNullException.ThrowIfNull(raycastResults);
        raycastResults.Clear();
        foreach (var r in BaseRaycaster.Enabled.ToArray()) Collect(r, eventData, raycastResults);
        foreach (var r in raycasters.ToArray()) Collect(r, eventData, raycastResults);
        raycastResults.Sort(Order);
    }

    /// <summary>Whether the mouse is over an object that some raycaster found.</summary>
    public bool IsPointerOverGameObject() => mouse?.pointerEnter is { } go && Core.Object.IsAlive(go);

    /// <inheritdoc />
    protected override void OnEnable()
    {
        if (current is null) current = this;
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        if (ReferenceEquals(currentValue, this)) currentValue = null;
    }

    private static void Collect(IPointerRaycaster raycaster, PointerEventData eventData, List<RaycastResult> results)
    {
        if (raycaster is Behaviour { isActiveAndEnabled: false }) return;
        var start = results.Count;
        try
        {
            raycaster.Raycast(eventData, results);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
        for (var i = start; i < results.Count; i++)
        {
            var r = results[i];
            r.index = i;
            results[i] = r;
        }
    }

    private static int Compare(RaycastResult a, RaycastResult b)
    {
        if (!ReferenceEquals(a.module, b.module))
        {
            var ma = a.module as BaseRaycaster;
            var mb = b.module as BaseRaycaster;
            var ca = ma?.eventCamera;
            var cb = mb?.eventCamera;
            if (ca is not null && cb is not null && ca.depth != cb.depth) return cb.depth.CompareTo(ca.depth);
            var sa = ma?.sortOrderPriority ?? int.MinValue;
            var sb = mb?.sortOrderPriority ?? int.MinValue;
            if (sa != sb) return sb.CompareTo(sa);
            var ra = ma?.renderOrderPriority ?? int.MinValue;
            var rb = mb?.renderOrderPriority ?? int.MinValue;
            if (ra != rb) return rb.CompareTo(ra);
        }
        if (a.sortingOrder != b.sortingOrder) return b.sortingOrder.CompareTo(a.sortingOrder);
        if (ReferenceEquals(a.module, b.module) && a.depth != b.depth) return b.depth.CompareTo(a.depth);
        if (a.distance != b.distance) return a.distance.CompareTo(b.distance);
        return a.index.CompareTo(b.index);
    }

    private static void EnsureHook()
    {
        // Engine.Reset drops every hook, so remove-then-add keeps exactly one.
        Engine.RemoveHook(EngineStage.PointerEvents, PointerHook);
        Engine.AddHook(EngineStage.PointerEvents, PointerHook);
    }

    private static void ProcessCurrent()
    {
        if (current is { isActiveAndEnabled: true, sendNavigationEvents: true } system) system.ProcessMouse();
    }

    private void ProcessMouse()
    {
        var data = mouse ??= new PointerEventData(this);
        data.Reset();
        var position = new Vector2(Input.mousePosition.x, Input.mousePosition.y);
        data.delta = position - data.position;
        data.position = position;
        data.button = 0;

        RaycastAll(data, hits);
        var first = default(RaycastResult);
        foreach (var h in hits)
        {
            if (!h.isValid) continue;
            first = h;
            break;
        }
        hits.Clear();
        data.pointerCurrentRaycast = first;
        var target = first.gameObject;

        // The pointer is over its object before it presses it.
        HandleEnterExit(data, target);
        if (Input.GetMouseButtonDown(0)) Press(data, target, first);
        if (Input.GetMouseButton(0) || Input.GetMouseButtonUp(0)) Drag(data);
        if (Input.GetMouseButtonUp(0)) Release(data, target);
    }

    private static void Press(PointerEventData data, GameObject? target, RaycastResult hit)
    {
        data.eligibleForClick = true;
        data.delta = Vector2.zero;
        data.dragging = false;
        data.pressPosition = data.position;
        data.pointerPressRaycast = hit;
        var pressed = ExecuteEvents.ExecuteHierarchy(target, data, ExecuteEvents.pointerDownHandler)
                      ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(target);
        var now = Time.unscaledTime;
        if (pressed is not null && pressed == data.lastPress && now - data.clickTime < 0.3f) data.clickCount++;
        else data.clickCount = 1;
        data.clickTime = now;
        data.pointerPress = pressed;
        data.rawPointerPress = target;
        data.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(target);
    }

    private void Drag(PointerEventData data)
    {
        if (data.pointerDrag is null) return;
        if (!data.dragging && (data.position - data.pressPosition).sqrMagnitude >= (float)pixelDragThreshold * pixelDragThreshold)
        {
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.beginDragHandler);
            data.dragging = true;
        }
        if (data.dragging && data.delta.sqrMagnitude > 0f) ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.dragHandler);
    }

    private static void Release(PointerEventData data, GameObject? target)
    {
        ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(target);
        if (data.pointerPress is not null && data.pointerPress == clickHandler && data.eligibleForClick)
            ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerClickHandler);
        if (data.dragging && data.pointerDrag is not null) ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.endDragHandler);
        data.eligibleForClick = false;
        data.lastPress = data.pointerPress;
        data.pointerPress = null;
        data.rawPointerPress = null;
        data.pointerDrag = null;
        data.dragging = false;
    }

    // Exit runs on the objects the pointer left, from the old hit upward to the first object shared with the new
    // hit's chain; enter runs on the new ones, from the new hit upward to the same object.
    private static void HandleEnterExit(PointerEventData data, GameObject? target)
    {
        var old = data.pointerEnter is { } e && Core.Object.IsAlive(e) ? e : null;
        if (old == target)
        {
            data.pointerEnter = target;
            return;
        }
        var common = CommonRoot(old, target);
        for (var t = old?.transform; t is not null && t.gameObject != common; t = t.parent)
        {
            ExecuteEvents.Execute(t.gameObject, data, ExecuteEvents.pointerExitHandler);
            data.hovered.Remove(t.gameObject);
        }
        data.hovered.RemoveAll(g => !Core.Object.IsAlive(g));
        data.pointerEnter = target;
        var entered = new List<GameObject>();
        for (var t = target?.transform; t is not null && t.gameObject != common; t = t.parent) entered.Add(t.gameObject);
        foreach (var go in entered)
        {
            ExecuteEvents.Execute(go, data, ExecuteEvents.pointerEnterHandler);
            if (!data.hovered.Contains(go)) data.hovered.Add(go);
        }
    }

    private static GameObject? CommonRoot(GameObject? a, GameObject? b)
    {
        if (a is null || b is null) return null;
        for (var t = a.transform; t is not null; t = t.parent)
        {
            if (b.transform == t || b.transform.IsChildOf(t)) return t.gameObject;
        }
        return null;
    }

    internal static void ResetAll()
    {
        currentValue = null;
        BaseRaycaster.Enabled.Clear();
    }

    internal static void ResetForTests() => ResetAll();
}
