namespace Reef.Graphics;

/// <summary>
/// One GLSL program of a shader: vertex and fragment source, the render state it draws with and its LightMode
/// tag. The GPU program is compiled by the device on first use, so passes can be made without a context.
/// </summary>
public sealed class ShaderPass
{
    /// <summary>Makes a pass from GLSL sources; <paramref name="keywords"/> are the keywords it has variants for (at most 32).</summary>
    public ShaderPass(string name, string vertexSource, string fragmentSource, RenderState state, string lightMode = "",
        IReadOnlyList<string>? keywords = null)
    {
        Keywords = keywords?.ToArray() ?? [];
        if (Keywords.Count > 32) throw new ArgumentException("a pass has variants for at most 32 keywords", nameof(keywords));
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

    /// <summary>The keywords this pass has variants for: each switched-on one is defined before the sources compile.</summary>
    public IReadOnlyList<string> Keywords { get; }

    /// <summary>Set once compiling failed, so a broken pass is reported once and then skipped.</summary>
    internal bool Broken { get; set; }
}
