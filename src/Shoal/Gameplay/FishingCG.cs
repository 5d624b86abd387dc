using Reef.Core;
using Reef.Graphics;

namespace Shoal;

/// <summary>
/// Marks the base camera that owns the overlay stack. The newest one created is the owner; destroying any of them
/// leaves no owner. The stack itself lives in the camera's pipeline data; this class only adds and removes entries.
/// </summary>
public sealed class FishingCG : Behaviour
{
    static FishingCG() => StaticState.Register(typeof(FishingCG), ResetForTests);

    /// <summary>The current owner of the stack, or null.</summary>
    public static FishingCG? cgManager;

    /// <summary>The pipeline data of this camera, which holds the stack.</summary>
    public CameraRenderData? CameraData;

    /// <summary>Appends a camera to the owner's stack unless it is there already.</summary>
    public static void AddNode(Camera? camera)
    {
        if (camera is null || camera.IsDestroyed) return;
        var stack = OwnerStack();
        if (stack is null) return;
        foreach (var entry in stack)
        {
            if (ReferenceEquals(entry, camera)) return;
        }
        stack.Add(camera);
    }

    /// <summary>Removes a camera from the owner's stack.</summary>
    public static void RemoveNode(Camera? camera)
    {
        // A camera being destroyed together with its node is already dead to the engine, yet its entry must still
        // go, so only a missing reference stops the removal.
        if (camera is null) return;
        var stack = OwnerStack();
        if (stack is null) return;
        var index = stack.FindIndex(entry => ReferenceEquals(entry, camera));
        if (index >= 0) stack.RemoveAt(index);
    }

    internal static void ResetForTests() => cgManager = null;

    /// <inheritdoc />
    protected override void OnCreate()
    {
        // A camera without pipeline data would leave an owner with nowhere to stack; it gets one, as every camera of
        // the pipeline has.
        CameraData = GetComponent<CameraRenderData>() ?? gameObject.AddComponent<CameraRenderData>();
        cgManager = this;
    }

    /// <inheritdoc />
    protected override void OnDestroy() => cgManager = null;

    private static List<Camera>? OwnerStack()
    {
        var owner = cgManager;
        if (owner is null || owner.IsDestroyed) return null;
        var data = owner.CameraData;
        return data is null || data.IsDestroyed ? null : data.cameraStack;
    }
}
