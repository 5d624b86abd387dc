using Reef.Graphics;
using Object = Reef.Core.Object;

namespace Shoal;

/// <summary>The shaders the post-processing feature draws with, supplied by the renderer asset.</summary>
public sealed class ThrixPostProcessData : Object
{
    /// <summary>The shader set.</summary>
    public ShaderResources shaders = new();

    /// <summary>The one shader of the radial blur.</summary>
    public sealed class ShaderResources
    {
        /// <summary>The radial blur shader: pass 0 blurs, pass 1 mixes.</summary>
        public Shader? radialBlur;
    }
}
