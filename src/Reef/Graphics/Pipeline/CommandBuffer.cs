using Reef.Assets;
using Reef.Mathematics;

namespace Reef.Graphics;

/// <summary>
/// A list of typed rendering commands recorded now and executed later by the GL device, so what a pass does can
/// be checked without a GPU. <see cref="Clear"/> keeps the storage, so a buffer reused every frame allocates nothing.
/// </summary>
public sealed class CommandBuffer
{
    private readonly List<RenderCommand> commands = [];

    /// <summary>Makes an empty buffer.</summary>
    public CommandBuffer(string name = "")
    {
        this.name = name;
    }

    /// <summary>A label for logs and frame captures.</summary>
    public string name { get; set; }

    /// <summary>The commands in recording order.</summary>
    public IReadOnlyList<RenderCommand> Commands => commands;

    /// <summary>Forgets every command.</summary>
    public void Clear() => commands.Clear();

    /// <summary>Allocates a pooled target under <paramref name="nameId"/> until <see cref="ReleaseTemporaryRT"/>.</summary>
    public void GetTemporaryRT(int nameId, int width, int height, int depthBuffer = 0, FilterMode filter = FilterMode.Bilinear,
        RenderTextureFormat format = RenderTextureFormat.ARGB32) =>
        commands.Add(new RenderCommand
        {
            Kind = RenderCommandKind.GetTemporaryRT,
            NameId = nameId,
            Descriptor = new RenderTextureDescriptor(Math.Max(1, width), Math.Max(1, height), depthBuffer, format, filter),
        });

    /// <summary>Returns the pooled target named <paramref name="nameId"/>.</summary>
    public void ReleaseTemporaryRT(int nameId) => commands.Add(new RenderCommand { Kind = RenderCommandKind.ReleaseTemporaryRT, NameId = nameId });

    /// <summary>Sets a global number for every shader.</summary>
    public void SetGlobalFloat(int nameId, float value) =>
        commands.Add(new RenderCommand { Kind = RenderCommandKind.SetGlobalFloat, NameId = nameId, Value = new Vector4(value, 0, 0, 0) });

    /// <summary>Sets a global vector for every shader.</summary>
    public void SetGlobalVector(int nameId, Vector4 value) =>
        commands.Add(new RenderCommand { Kind = RenderCommandKind.SetGlobalVector, NameId = nameId, Value = value });

    /// <summary>Sets a global colour for every shader.</summary>
    public void SetGlobalColor(int nameId, Color value) => SetGlobalVector(nameId, (Vector4)value);

    /// <summary>Sets a global matrix for every shader.</summary>
    public void SetGlobalMatrix(int nameId, Matrix4x4 value) =>
        commands.Add(new RenderCommand { Kind = RenderCommandKind.SetGlobalMatrix, NameId = nameId, View = value });

    /// <summary>Makes a target's colour visible to every shader as the texture <paramref name="nameId"/>.</summary>
    public void SetGlobalTexture(int nameId, RenderTargetIdentifier texture) =>
        commands.Add(new RenderCommand { Kind = RenderCommandKind.SetGlobalTexture, NameId = nameId, Target = texture });

    /// <summary>Binds a target; the viewport becomes the whole target.</summary>
    public void SetRenderTarget(RenderTargetIdentifier target) =>
        commands.Add(new RenderCommand { Kind = RenderCommandKind.SetRenderTarget, Target = target });

    /// <summary>Restricts drawing to a pixel rectangle of the bound target.</summary>
    public void SetViewport(Rect pixelRect) =>
        commands.Add(new RenderCommand { Kind = RenderCommandKind.SetViewport, Viewport = pixelRect });

    /// <summary>Clears the bound target's depth and/or colour (within the viewport).</summary>
    public void ClearRenderTarget(bool clearDepth, bool clearColor, Color backgroundColor, float depth = 1f) =>
        commands.Add(new RenderCommand
        {
            Kind = RenderCommandKind.ClearRenderTarget,
            ClearDepth = clearDepth,
            ClearColor = clearColor,
            Value = (Vector4)backgroundColor,
            Depth = depth,
        });

    /// <summary>Sets the view (world to camera) and projection matrices for the draws that follow.</summary>
    public void SetViewProjectionMatrices(Matrix4x4 view, Matrix4x4 projection) =>
        commands.Add(new RenderCommand { Kind = RenderCommandKind.SetViewProjectionMatrices, View = view, Projection = projection });

    /// <summary>Copies <paramref name="source"/> into <paramref name="dest"/> through a material pass (a plain copy without one).</summary>
    public void Blit(RenderTargetIdentifier source, RenderTargetIdentifier dest, Material? material = null, int pass = -1) =>
        commands.Add(new RenderCommand { Kind = RenderCommandKind.Blit, Source = source, Target = dest, Material = material, Pass = pass });

    /// <summary>Copies into a pixel rectangle of <paramref name="dest"/> (a camera's viewport).</summary>
    public void Blit(RenderTargetIdentifier source, RenderTargetIdentifier dest, Rect viewport, Material? material = null, int pass = -1) =>
        commands.Add(new RenderCommand
        {
            Kind = RenderCommandKind.Blit,
            Source = source,
            Target = dest,
            Material = material,
            Pass = pass,
            Viewport = viewport,
            HasViewport = true,
        });

    /// <summary>Draws a list of renderers in its order into the bound target.</summary>
    public void DrawRenderers(RendererList renderers) =>
        commands.Add(new RenderCommand { Kind = RenderCommandKind.DrawRenderers, Renderers = renderers });

    /// <inheritdoc />
    public override string ToString() => name + " (" + commands.Count + " commands)";
}
