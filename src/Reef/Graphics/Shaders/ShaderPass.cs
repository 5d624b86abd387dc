namespace Reef.Graphics;

/// <summary>
/// One GLSL program of a shader: vertex and fragment source, the render state it draws with and its LightMode
/// tag. The GPU program is compiled by the device on first use, so passes can be made without a context.
/// </summary>
public sealed class ShaderPass
{
    /// <summary>Makes a pass from GLSL sources.</summary>
    public ShaderPass(string name, string vertexSource, string fragmentSource, RenderState state, string lightMode = "")
    {
        Name = name;
        VertexSource = vertexSource;
        FragmentSource = fragmentSource;
        State = state;
        LightMode = lightMode;
    }

    /// <summary>The pass name, used by <see cref="Material.FindPass"/>.</summary>
    public string Name { get; }

    /// <summary>The vertex stage source.</summary>
    public string VertexSource { get; }

    /// <summary>The fragment stage source.</summary>
    public string FragmentSource { get; }

    /// <summary>Blend, depth and cull state.</summary>
    public RenderState State { get; }

    /// <summary>The LightMode tag that render passes select by.</summary>
    public string LightMode { get; }

    /// <summary>Set once compiling failed, so a broken pass is reported once and then skipped.</summary>
    internal bool Broken { get; set; }
}
