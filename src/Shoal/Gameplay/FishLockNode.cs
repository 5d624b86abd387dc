using Reef.Core;

namespace Shoal;

/// <summary>
/// Marks a part of a fish model that must not be mirrored with the fish's view: at every way point the path
/// runtime sets this node's local scale so that the flagged axes cancel the view's mirroring.
/// </summary>
public sealed class FishLockNode : Component
{
    /// <summary>Cancels the view's mirroring on X (and the turn-about of a reversed fish).</summary>
    public bool lockX;

    /// <summary>Cancels the view's mirroring on Y.</summary>
    public bool lockY;

    /// <summary>Cancels the view's mirroring on Z.</summary>
    public bool lockZ;

    /// <summary>Carried for scripts; the path runtime does not read it.</summary>
    public bool lockColor;
}
