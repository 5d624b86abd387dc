using Reef.Core;
using Reef.Mathematics;

namespace Reef.Events;

/// <summary>One object under the pointer, with what the event system orders hits by.</summary>
public struct RaycastResult
{
    /// <summary>The object hit.</summary>
    public GameObject? gameObject;

    /// <summary>The raycaster that found it.</summary>
    public IPointerRaycaster? module;

    /// <summary>Distance from the camera (0 for overlay UI).</summary>
    public float distance;

    /// <summary>Order of the hit in the event system's collection, before sorting.</summary>
    public float index;

    /// <summary>Drawing depth of a UI hit: higher is drawn later, on top.</summary>
    public int depth;

    /// <summary>Sorting order of the hit's canvas or renderer: higher is on top.</summary>
    public int sortingOrder;

    /// <summary>The hit point in world space, where known.</summary>
    public Vector3 worldPosition;

    /// <summary>The surface normal at the hit, where known.</summary>
    public Vector3 worldNormal;

    /// <summary>The pointer position the hit was found at.</summary>
    public Vector2 screenPosition;

    /// <summary>Whether the result names a live object.</summary>
    public readonly bool isValid => gameObject is not null && Core.Object.IsAlive(gameObject);

    /// <inheritdoc />
    public override readonly string ToString() => "Name: " + gameObject?.name + ", distance: " + distance;
}
