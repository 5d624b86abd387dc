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

    /// <summary>How many commands are recorded.</summary>
    public int sizeInBytes => commands.Count;

    /// <summary>Forgets every command.</summary>
    public void Clear() => commands.Clear();

    /// <summary>Appends a recorded command as it stands (what a render context does when it executes a buffer).</summary>
    public void Add(in RenderCommand command) => commands.Add(command);

    /// <summary>Appends every command of another buffer.</summary>
    public void AddRange(CommandBuffer other) => commands.AddRange(other.commands);

    /// <summary>Allocates a pooled target under <paramref name="nameId"/> until <see cref="ReleaseTemporaryRT"/>; it is also the global texture of that name.</summary>
    public void GetTemporaryRT(int nameId, int width, int height, int depthBuffer = 0, FilterMode filter = FilterMode.Bilinear,
        RenderTextureFormat format = RenderTextureFormat.ARGB32, bool enableRandomWrite = false) =>
        GetTemporaryRT(nameId, new RenderTextureDescriptor(width, height, format, depthBuffer) { enableRandomWrite = enableRandomWrite }, filter);

    /// <summary>Allocates a pooled target of a descriptor's shape under <paramref name="nameId"/>.</summary>
    public void GetTemporaryRT(int nameId, RenderTextureDescriptor desc, FilterMode filter = FilterMode.Bilinear)
    {
        desc.width = Math.Max(1, desc.width);
        desc.height = Math.Max(1, desc.height);
        desc.filterMode = filter;
        commands.Add(new RenderCommand { Kind = RenderCommandKind.GetTemporaryRT, NameId = nameId, Descriptor = desc });
    }

    /// <summary>Returns the pooled target named <paramref name="nameId"/>.</summary>
    public void ReleaseTemporaryRT(int nameId) => commands.Add(new RenderCommand { Kind = RenderCommandKind.ReleaseTemporaryRT, NameId = nameId });

    /// <summary>Sets a global number for every shader.</summary>
    public void SetGlobalFloat(int nameId, float value) =>
        commands.Add(new RenderCommand { Kind = RenderCommandKind.SetGlobalFloat, NameId = nameId, Value = new Vector4(value, 0, 0, 0) });

    /// <summary>Sets a global integer for every shader.</summary>
    public void SetGlobalInt(int nameId, int value) => SetGlobalFloat(nameId, value);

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

    /// <summary>Makes a target's colour visible to every shader under a property name.</summary>
    public void SetGlobalTexture(string property, RenderTargetIdentifier texture) => SetGlobalTexture(Shader.PropertyToID(property), texture);

    /// <summary>Binds a target; the viewport becomes the whole target.</summary>
    public void SetRenderTarget(RenderTargetIdentifier target) =>
        commands.Add(new RenderCommand { Kind = RenderCommandKind.SetRenderTarget, Target = target });

    /// <summary>
    /// Binds several colour targets (fragment outputs 0, 1, ... in order) and the depth buffer of <paramref name="depth"/>
    /// (a depth-only target or a colour target with depth); all must have one size.
    /// </summary>
    public void SetRenderTarget(RenderTargetIdentifier[] colors, RenderTargetIdentifier depth)
    {
        ArgumentNullException.ThrowIfNull(colors);
        if (colors.Length is 0 or > 8) throw new ArgumentException("between one and eight colour targets", nameof(colors));
        commands.Add(new RenderCommand { Kind = RenderCommandKind.SetRenderTargets, Colors = (RenderTargetIdentifier[])colors.Clone(), Target = depth });
    }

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

    /// <summary>Copies the depth buffer of <paramref name="source"/> into the depth of <paramref name="dest"/> (same size).</summary>
    public void CopyDepth(RenderTargetIdentifier source, RenderTargetIdentifier dest) =>
        commands.Add(new RenderCommand { Kind = RenderCommandKind.CopyDepth, Source = source, Target = dest });

    /// <summary>Draws a list of renderers in its order into the bound target, each with its material's first pass.</summary>
    public void DrawRenderers(RendererList renderers) =>
        commands.Add(new RenderCommand { Kind = RenderCommandKind.DrawRenderers, Renderers = renderers });

    /// <summary>
    /// Draws the camera's culled renderers that <paramref name="filtering"/> takes, in the order and with the pass tag of
    /// <paramref name="drawing"/>. The selection is made now, so the recorded list can be inspected.
    /// </summary>
    public void DrawRenderers(RenderingData data, DrawingSettings drawing, FilteringSettings filtering)
    {
        var list = data.Select(drawing, filtering);
        commands.Add(new RenderCommand { Kind = RenderCommandKind.DrawRenderers, Renderers = list, PassTag = drawing.passTag });
    }

    /// <summary>Draws one sub-mesh with a material pass at <paramref name="matrix"/>; block values win over the material's.</summary>
    public void DrawMesh(Mesh mesh, Matrix4x4 matrix, Material material, int submeshIndex = 0, int shaderPass = 0, MaterialPropertyBlock? properties = null) =>
        commands.Add(new RenderCommand
        {
            Kind = RenderCommandKind.DrawMesh,
            Mesh = mesh,
            View = matrix,
            Material = material,
            SubMesh = submeshIndex,
            Pass = shaderPass,
            Block = properties,
        });

    /// <summary>Switches a global keyword on for the draws that follow.</summary>
    public void EnableShaderKeyword(string keyword) =>
        commands.Add(new RenderCommand { Kind = RenderCommandKind.EnableShaderKeyword, Text = keyword });

    /// <summary>Switches a global keyword off for the draws that follow.</summary>
    public void DisableShaderKeyword(string keyword) =>
        commands.Add(new RenderCommand { Kind = RenderCommandKind.DisableShaderKeyword, Text = keyword });

    /// <summary>Opens a named profiling scope (a debug group on the GPU); close it with <see cref="EndSample"/>.</summary>
    public void BeginSample(string sampleName) => commands.Add(new RenderCommand { Kind = RenderCommandKind.BeginSample, Text = sampleName });

    /// <summary>Closes the innermost profiling scope.</summary>
    public void EndSample(string sampleName) => commands.Add(new RenderCommand { Kind = RenderCommandKind.EndSample, Text = sampleName });

    /// <summary>Binds a target or texture to a compute kernel (an image when it allows random write, else a sampler).</summary>
    public void SetComputeTextureParam(ComputeShader computeShader, int kernelIndex, int nameId, RenderTargetIdentifier rt) =>
        commands.Add(new RenderCommand { Kind = RenderCommandKind.SetComputeTexture, Compute = computeShader, Kernel = kernelIndex, NameId = nameId, Target = rt });

    /// <summary>Binds a target or texture to a compute kernel by property name.</summary>
    public void SetComputeTextureParam(ComputeShader computeShader, int kernelIndex, string property, RenderTargetIdentifier rt) =>
        SetComputeTextureParam(computeShader, kernelIndex, Shader.PropertyToID(property), rt);

    /// <summary>Binds a buffer to a compute kernel.</summary>
    public void SetComputeBufferParam(ComputeShader computeShader, int kernelIndex, int nameId, ComputeBuffer buffer) =>
        commands.Add(new RenderCommand { Kind = RenderCommandKind.SetComputeBuffer, Compute = computeShader, Kernel = kernelIndex, NameId = nameId, Buffer = buffer });

    /// <summary>Binds a buffer to a compute kernel by property name.</summary>
    public void SetComputeBufferParam(ComputeShader computeShader, int kernelIndex, string property, ComputeBuffer buffer) =>
        SetComputeBufferParam(computeShader, kernelIndex, Shader.PropertyToID(property), buffer);

    /// <summary>Sets a compute shader's number.</summary>
    public void SetComputeFloatParam(ComputeShader computeShader, int nameId, float value) =>
        commands.Add(new RenderCommand { Kind = RenderCommandKind.SetComputeFloat, Compute = computeShader, NameId = nameId, Value = new Vector4(value, 0, 0, 0) });

    /// <summary>Sets a compute shader's number by property name.</summary>
    public void SetComputeFloatParam(ComputeShader computeShader, string property, float value) =>
        SetComputeFloatParam(computeShader, Shader.PropertyToID(property), value);

    /// <summary>Sets a compute shader's integer.</summary>
    public void SetComputeIntParam(ComputeShader computeShader, int nameId, int value) =>
        commands.Add(new RenderCommand { Kind = RenderCommandKind.SetComputeInt, Compute = computeShader, NameId = nameId, Value = new Vector4(value, 0, 0, 0) });

    /// <summary>Sets a compute shader's integer by property name.</summary>
    public void SetComputeIntParam(ComputeShader computeShader, string property, int value) =>
        SetComputeIntParam(computeShader, Shader.PropertyToID(property), value);

    /// <summary>Sets a compute shader's vector.</summary>
    public void SetComputeVectorParam(ComputeShader computeShader, int nameId, Vector4 value) =>
        commands.Add(new RenderCommand { Kind = RenderCommandKind.SetComputeVector, Compute = computeShader, NameId = nameId, Value = value });

    /// <summary>Sets a compute shader's vector by property name.</summary>
    public void SetComputeVectorParam(ComputeShader computeShader, string property, Vector4 value) =>
        SetComputeVectorParam(computeShader, Shader.PropertyToID(property), value);

    /// <summary>Sets a compute shader's matrix.</summary>
    public void SetComputeMatrixParam(ComputeShader computeShader, int nameId, Matrix4x4 value) =>
        commands.Add(new RenderCommand { Kind = RenderCommandKind.SetComputeMatrix, Compute = computeShader, NameId = nameId, View = value });

    /// <summary>Sets a compute shader's matrix by property name.</summary>
    public void SetComputeMatrixParam(ComputeShader computeShader, string property, Matrix4x4 value) =>
        SetComputeMatrixParam(computeShader, Shader.PropertyToID(property), value);

    /// <summary>Runs a kernel over thread groups; a zero count runs nothing. Later commands see what it wrote.</summary>
    public void DispatchCompute(ComputeShader computeShader, int kernelIndex, int threadGroupsX, int threadGroupsY, int threadGroupsZ) =>
        commands.Add(new RenderCommand
        {
            Kind = RenderCommandKind.DispatchCompute,
            Compute = computeShader,
            Kernel = kernelIndex,
            Value = new Vector4(threadGroupsX, threadGroupsY, threadGroupsZ, 0),
        });

    /// <inheritdoc />
    public override string ToString() => name + " (" + commands.Count + " commands)";
}
