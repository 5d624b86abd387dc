using Reef.Core;
using Reef.Mathematics;

namespace Shoal;

/// <summary>
/// Fits positions written by an animation made for a design window to the actual window, mirrored on demand.
/// It runs after the animation stage each frame and rescales the position the animation has just written, so it
/// suits only objects whose position an animation writes anew every frame.
/// </summary>
public sealed class AnimationAdapter : Behaviour
{
    /// <summary>The design window in world units.</summary>
    public Vector2 desingWorld = new(20f, 10f);

    /// <summary>The actual window in world units; (0, 0) until set, which puts the object at the origin's x and y.</summary>
    public Vector2 winWorld = new(0f, 0f);

    /// <summary>Mirror x about the origin.</summary>
    public bool xReverse;

    /// <summary>Mirror y about the origin.</summary>
    public bool yReverse;

    /// <summary>Sets the actual window size in world units and the two mirror flags.</summary>
    public void Init(Vector2 winWorld, bool xReverse, bool yReverse)
    {
        this.winWorld = winWorld;
        this.xReverse = xReverse;
        this.yReverse = yReverse;
    }

    /// <inheritdoc />
    protected override void OnLateUpdate()
    {
        var p = transform.position;
        var m = xReverse ? -1f : 1f;
        var n = yReverse ? -1f : 1f;
        transform.position = new Vector3(
            p.x * (winWorld.x / desingWorld.x) * m,
            p.y * (winWorld.y / desingWorld.y) * n,
            p.z);
    }
}
