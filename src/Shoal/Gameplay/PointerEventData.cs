using Reef.Mathematics;

namespace Shoal;

/// <summary>
/// One pointer event: where the pointer is, in screen pixels. Stands in for the engine's pointer event until the
/// engine's UI has an event system.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Screen position of the pointer in pixels.</summary>
    public Vector2 position;
}
