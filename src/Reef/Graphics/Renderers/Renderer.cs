using Reef.Core;

namespace Reef.Graphics;

/// <summary>
/// Base of components that draw in the world. Enabled renderers on active objects are registered for culling;
/// they sort by sorting layer, then order in layer, then distance from the camera.
/// </summary>
public abstract class Renderer : Behaviour, IRenderable
{
    static Renderer() => StaticState.Register(typeof(Renderer), ResetAll);

    private static readonly List<Renderer> Registered = [];
    private Material? ownMaterial;

    /// <summary>The sorting layer by name ("Default" when unknown).</summary>
    public string sortingLayerName = "Default";

    /// <summary>Order within the sorting layer; higher draws later (on top).</summary>
    public int sortingOrder;

    /// <summary>The material drawn with; null uses the default sprite material.</summary>
    public Material? sharedMaterial;

    /// <summary>An instance of the material owned by this renderer, made on first access.</summary>
    public Material? material
    {
        get
        {
            if (ownMaterial is null && sharedMaterial is not null)
            {
                ownMaterial = new Material(sharedMaterial);
                sharedMaterial = ownMaterial;
            }
            return ownMaterial ?? sharedMaterial;
        }
        set
        {
            sharedMaterial = value;
            ownMaterial = null;
        }
    }

    /// <summary>The sorting layer's value.</summary>
    public int sortingLayerValue => SortingLayer.GetLayerValueFromName(sortingLayerName);

    /// <summary>Whether the renderer draws (enabled and on an active object).</summary>
    public bool isVisible => isActiveAndEnabled;

    /// <summary>The render queue it draws in: the material's, or transparent.</summary>
    internal int Queue => sharedMaterial?.renderQueue ?? RenderQueue.Transparent;

    internal static List<Renderer> All => Registered;

    /// <inheritdoc />
    void IRenderable.Render(GLDevice device) => Draw(device);

    /// <summary>Emits this renderer's quads.</summary>
    internal abstract void Draw(GLDevice device);

    internal static void ResetAll() => Registered.Clear();

    /// <inheritdoc />
    protected override void OnEnable()
    {
        if (!Registered.Contains(this)) Registered.Add(this);
    }

    /// <inheritdoc />
    protected override void OnDisable() => Registered.Remove(this);

    /// <inheritdoc />
    protected override void OnDestroy() => Registered.Remove(this);
}
