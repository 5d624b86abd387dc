using Reef.Core;
using Reef.Mathematics;
using Object = Reef.Core.Object;

namespace Shoal;

/// <summary>
/// Short forms that scripts call as methods of a scene object: the object's own timer, parent and child
/// handling, resizing UI rectangles about their pivot, single coordinates of a position, cloning and
/// destroying. Stateless; main thread only. The members that do not test for a missing object assume it
/// exists, and the resizing members raise when the object has no rect transform, so a script that resizes
/// the wrong object hears of it instead of seeing nothing happen.
/// </summary>
public static class GameObjectExtend
{
    /// <summary>Drops every event of the object's own timer; with <paramref name="cleanup"/> the timer component goes too.</summary>
    public static void StopTimer(this GameObject gameObject, bool cleanup = false)
    {
        var timer = OwnTimer(gameObject);
        if (timer is null) return;
        timer.Clear();
        if (cleanup) Object.Destroy(timer);
    }

    /// <summary>Pauses every event of the object's own timer.</summary>
    public static void PauseTimer(this GameObject gameObject) => OwnTimer(gameObject)?.Pause(0);

    /// <summary>Resumes every paused event of the object's own timer.</summary>
    public static void ResumeTimer(this GameObject gameObject) => OwnTimer(gameObject)?.Resume(0);

    /// <summary>The parent's scene object; null at the scene root.</summary>
    public static GameObject? GetParent(this GameObject gameObject) => gameObject.transform.parent?.gameObject;

    /// <summary>The child named <paramref name="name"/>, or at the "/"-separated path of child names; null when there is none.</summary>
    public static GameObject? GetChildByName(this GameObject? gameObject, string? name) => FindChild(gameObject, name)?.gameObject;

    /// <summary>Destroys the object itself at the end of the frame.</summary>
    public static void RemoveFromParent(this GameObject gameObject) => Object.Destroy(gameObject);

    /// <summary>Destroys the child found as <see cref="GetChildByName"/> finds it, at the end of the frame; nothing when none is found.</summary>
    public static void RemoveChildByName(this GameObject? gameObject, string? name)
    {
        var child = FindChild(gameObject, name);
        if (child is not null) Object.Destroy(child.gameObject);
    }

    /// <summary>Makes <paramref name="child"/> a child of the object, keeping the child's local placement.</summary>
    public static void AddChild(this GameObject? gameObject, GameObject? child)
    {
        if (!Object.IsAlive(gameObject) || !Object.IsAlive(child)) return;
        child!.transform.SetParent(gameObject!.transform, worldPositionStays: false);
    }

    /// <summary>Destroys every child at the end of the frame and detaches them all now, so the object reports no children at once.</summary>
    public static void RemoveAllChildren(this GameObject gameObject)
    {
        var transform = gameObject.transform;
        for (var i = transform.childCount - 1; i >= 0; i--)
        {
            var child = transform.GetChild(i).gameObject;
            Object.Destroy(child);
            // Detached at the scene root, a child that only a hidden ancestor kept out of the world would wake:
            // its enable steps would run and it would be drawn for the rest of the frame before it goes.
            if (child.activeSelf && !child.activeInHierarchy) child.SetActive(false);
        }
        transform.DetachChildren();
    }

    /// <summary>Width and height of the object's rect transform; (0, 0) without one.</summary>
    public static Vector2 GetContentSize(this GameObject gameObject) =>
        gameObject.transform is RectTransform rt ? rt.rect.size : Vector2.zero;

    /// <summary>Resizes the object's rect transform to <paramref name="size"/> about its pivot.</summary>
    public static void SetContentSize(this GameObject gameObject, Vector2 size) => SetContentSize(gameObject, size.x, size.y);

    /// <summary>Resizes the object's rect transform about its pivot; raises when the object has none.</summary>
    public static void SetContentSize(this GameObject gameObject, float width, float height) =>
        Resize(RectOf(gameObject, nameof(SetContentSize)), width, height, horizontal: true, vertical: true);

    /// <summary>Resizes the width of the object's rect transform about its pivot; raises when the object has none.</summary>
    public static void SetContentWidth(this GameObject gameObject, float width) =>
        Resize(RectOf(gameObject, nameof(SetContentWidth)), width, 0f, horizontal: true, vertical: false);

    /// <summary>Resizes the height of the object's rect transform about its pivot; raises when the object has none.</summary>
    public static void SetContentHeight(this GameObject gameObject, float height) =>
        Resize(RectOf(gameObject, nameof(SetContentHeight)), 0f, height, horizontal: false, vertical: true);

    /// <summary>The rectangle of the object's rect transform in its own space; all zero without one.</summary>
    public static Rect GetContentRect(this GameObject gameObject) =>
        gameObject.transform is RectTransform rt ? rt.rect : default;

    /// <summary>Sets the local scale to <paramref name="scale"/> on every axis.</summary>
    public static void SetLocalScale(this GameObject gameObject, float scale) =>
        gameObject.transform.localScale = new Vector3(scale, scale, scale);

    /// <summary>Sets the local position.</summary>
    public static void SetLocalPosition(this GameObject gameObject, float x, float y, float z) =>
        gameObject.transform.localPosition = new Vector3(x, y, z);

    /// <summary>Sets the local x.</summary>
    public static void SetLocalPositionX(this GameObject gameObject, float x) =>
        gameObject.transform.localPosition = With(gameObject.transform.localPosition, x, null, null);

    /// <summary>Sets the local y.</summary>
    public static void SetLocalPositionY(this GameObject gameObject, float y) =>
        gameObject.transform.localPosition = With(gameObject.transform.localPosition, null, y, null);

    /// <summary>Sets the local z.</summary>
    public static void SetLocalPositionZ(this GameObject gameObject, float z) =>
        gameObject.transform.localPosition = With(gameObject.transform.localPosition, null, null, z);

    /// <summary>Sets the local x and y.</summary>
    public static void SetLocalPositionXY(this GameObject gameObject, float x, float y) =>
        gameObject.transform.localPosition = With(gameObject.transform.localPosition, x, y, null);

    /// <summary>Sets the local x and z.</summary>
    public static void SetLocalPositionXZ(this GameObject gameObject, float x, float z) =>
        gameObject.transform.localPosition = With(gameObject.transform.localPosition, x, null, z);

    /// <summary>Sets the local y and z.</summary>
    public static void SetLocalPositionYZ(this GameObject gameObject, float y, float z) =>
        gameObject.transform.localPosition = With(gameObject.transform.localPosition, null, y, z);

    /// <summary>Sets the world position.</summary>
    public static void SetPosition(this GameObject gameObject, float x, float y, float z) =>
        gameObject.transform.position = new Vector3(x, y, z);

    /// <summary>Sets the world x.</summary>
    public static void SetPositionX(this GameObject gameObject, float x) =>
        gameObject.transform.position = With(gameObject.transform.position, x, null, null);

    /// <summary>Sets the world y.</summary>
    public static void SetPositionY(this GameObject gameObject, float y) =>
        gameObject.transform.position = With(gameObject.transform.position, null, y, null);

    /// <summary>Sets the world z.</summary>
    public static void SetPositionZ(this GameObject gameObject, float z) =>
        gameObject.transform.position = With(gameObject.transform.position, null, null, z);

    /// <summary>Sets the world x and y.</summary>
    public static void SetPositionXY(this GameObject gameObject, float x, float y) =>
        gameObject.transform.position = With(gameObject.transform.position, x, y, null);

    /// <summary>Sets the world x and z.</summary>
    public static void SetPositionXZ(this GameObject gameObject, float x, float z) =>
        gameObject.transform.position = With(gameObject.transform.position, x, null, z);

    /// <summary>Sets the world y and z.</summary>
    public static void SetPositionYZ(this GameObject gameObject, float y, float z) =>
        gameObject.transform.position = With(gameObject.transform.position, null, y, z);

    // The vector with the given components replaced and the others kept.
    private static Vector3 With(Vector3 v, float? x, float? y, float? z) => new(x ?? v.x, y ?? v.y, z ?? v.z);

    /// <summary>A copy of the object with its components and children, at the scene root.</summary>
    public static GameObject Clone(this GameObject gameObject) => Object.Instantiate(gameObject);

    /// <summary>Destroys the object at the end of the frame.</summary>
    public static void Destroy(this GameObject gameObject) => Object.Destroy(gameObject);

    /// <summary>Destroys the object now, within the call.</summary>
    public static void DestroyImmediate(this GameObject gameObject) => Object.DestroyImmediate(gameObject);

    // A timer that a cleanup stop has already marked for destruction is no longer the object's timer.
    private static Timer? OwnTimer(GameObject gameObject)
    {
        foreach (var timer in gameObject.GetComponents<Timer>())
        {
            if (!timer.IsMarkedForDestroy && !timer.IsDestroyed) return timer;
        }
        return null;
    }

    private static Transform? FindChild(GameObject? gameObject, string? name) =>
        Object.IsAlive(gameObject) && name is not null ? gameObject!.transform.Find(name) : null;

    private static RectTransform RectOf(GameObject gameObject, string member) =>
        gameObject.transform as RectTransform
        ?? throw new InvalidOperationException(member + ": '" + gameObject.name + "' has no rect transform.");

    // Moves the corner offsets rather than a size field, so the point at the pivot stays put for stretched
    // anchors as well as for anchors at one point.
    private static void Resize(RectTransform rt, float width, float height, bool horizontal, bool vertical)
    {
        var size = rt.rect.size;
        var pivot = rt.pivot;
        var dw = horizontal ? width - size.x : 0f;
        var dh = vertical ? height - size.y : 0f;
        var lower = rt.offsetMin;
        var upper = rt.offsetMax;
        rt.offsetMin = new Vector2(lower.x - dw * pivot.x, lower.y - dh * pivot.y);
        rt.offsetMax = new Vector2(upper.x + dw * (1f - pivot.x), upper.y + dh * (1f - pivot.y));
    }
}
