using Reef.Core;
using Reef.Graphics;

namespace Shoal;

/// <summary>
/// Marks an overlay camera that joins the owner's stack when created and leaves it when destroyed, so a camera
/// stacks itself without a script. A node created while there is no owner stays out until AddCamera is called.
/// </summary>
public sealed class FishingCGNode : Behaviour
{
    /// <summary>The camera to stack; when unset at creation, the camera of this object.</summary>
    public Camera? CameraData;

    /// <summary>Adds this node's camera to the owner's stack.</summary>
    public void AddCamera() => FishingCG.AddNode(CameraData);

    /// <summary>Removes this node's camera from the owner's stack.</summary>
    public void RemoveCamera() => FishingCG.RemoveNode(CameraData);

    /// <inheritdoc />
    protected override void OnCreate()
    {
        if (CameraData is null || CameraData.IsDestroyed) CameraData = GetComponent<Camera>();
        AddCamera();
    }

    /// <inheritdoc />
    protected override void OnDestroy() => RemoveCamera();
}
