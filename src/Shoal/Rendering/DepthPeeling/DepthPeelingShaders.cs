using Reef.Graphics;

namespace Shoal;

/// <summary>
/// The shaders of depth peeling. "Shoal/DepthPeeling" is the material of the objects to peel: transparent, with the
/// two passes the feature draws by tag (no forward pass, so the ordinary transparent draw leaves them to the
/// feature). "Hidden/Shoal/DepthPeelingComposite" blends one layer onto the camera colour.
/// </summary>
public static class DepthPeelingShaders
{
    private static Shader? peel;
    private static Shader? composite;

    // The position is invariant so that every pass computes bit-identical depths for one surface; a surface then
    // compares equal to itself in the layer after, and is peeled away instead of being found again.
    public const string PeelVertex = """
        #version 330 core
        layout(location = 0) in vec3 aPosition;
        layout(location = 1) in vec2 aUV;
        layout(location = 2) in vec4 aColor;
        uniform mat4 _MatrixVP;
        uniform mat4 _ObjectToWorld;
        out vec2 vUV;
        out vec4 vColor;
        invariant gl_Position;
        void main()
        {
            vUV = aUV;
            vColor = aColor;
            gl_Position = _MatrixVP * (_ObjectToWorld * vec4(aPosition, 1.0));
        }
        """;

    // Peeling, one layer per draw of the transparent objects, each into its own colour + depth pair with a fresh
    // depth buffer, so the depth test keeps the nearest surface that survives the discards:
    //   layer 0 ("DepthPeelingFirstPass"): the nearest surface in front of the opaque scene;
    //   layer i ("DepthPeelingPass"): discard everything at or in front of layer i − 1's depth (_MaxDepthTex), which
    //   leaves the nearest surface behind it.
    // The depth output holds the window depth of the surface kept; the clear (black) leaves 0 where a layer holds
    // nothing, and since no surface is kept at depth 0, 0 reads as "empty" in the layer after and in the composite.
    // The colour output holds the surface's straight (not premultiplied) colour and alpha.
    private const string PeelCommon = """
        #version 330 core
        in vec2 vUV;
        in vec4 vColor;
        uniform sampler2D _MainTex;
        uniform vec4 _Color;
        uniform sampler2D _CameraDepthTexture;
        uniform vec4 _ScreenParams;
        layout(location = 0) out vec4 outColor;
        layout(location = 1) out vec4 outDepth;
        float surfaceDepth()
        {
            float z = gl_FragCoord.z;
            // Hidden behind the opaque scene: not part of any layer.
            if (z >= texture(_CameraDepthTexture, gl_FragCoord.xy / _ScreenParams.xy).r) discard;
            return z;
        }
        void keep(float z)
        {
            outColor = texture(_MainTex, vUV) * _Color * vColor;
            outDepth = vec4(max(z, 1e-7), 0.0, 0.0, 1.0);
        }
        """;

    public const string FirstPeelFragment = PeelCommon + """

        void main()
        {
            keep(surfaceDepth());
        }
        """;

    public const string LaterPeelFragment = PeelCommon + """

        uniform sampler2D _MaxDepthTex;
        void main()
        {
            float z = surfaceDepth();
            float previous = texelFetch(_MaxDepthTex, ivec2(gl_FragCoord.xy), 0).r;
            // Nothing in the layer before means nothing is left to peel here.
            if (previous <= 0.0 || z <= previous) discard;
            keep(z);
        }
        """;

    // Compositing runs from the farthest layer to the nearest, each blended over what is below it with its alpha
    // ("over"), which is the back-to-front order of painting whatever order the objects were drawn in. Pixels where
    // the layer is empty (depth 0) are left alone.
    public const string CompositeFragment = """
        #version 330 core
        in vec2 vUV;
        uniform sampler2D _MainTex;
        uniform sampler2D _DepthTex;
        out vec4 fragColor;
        void main()
        {
            if (texture(_DepthTex, vUV).r <= 0.0) discard;
            fragColor = texture(_MainTex, vUV);
        }
        """;

    /// <summary>The material shader of peeled objects (transparent queue; passes tagged for the feature).</summary>
    public static Shader Peel
    {
        get
        {
            if (peel is null || peel.IsDestroyed)
            {
                var state = new RenderState(BlendMode.Off, true, true, CullMode.Off);
                peel = new Shader("Shoal/DepthPeeling",
                [
                    new ShaderPass("First", PeelVertex, FirstPeelFragment, state, "DepthPeelingFirstPass"),
                    new ShaderPass("Peel", PeelVertex, LaterPeelFragment, state, "DepthPeelingPass"),
                ], RenderQueue.Transparent);
                peel.SetDefaultColor("_Color", Reef.Mathematics.Color.white);
                Shader.Register(peel);
            }
            return peel;
        }
    }

    /// <summary>The composite shader: pass 0 blends a layer over the camera colour where the layer holds a surface.</summary>
    public static Shader Composite
    {
        get
        {
            if (composite is null || composite.IsDestroyed)
            {
                var vertex = Shader.Find("Hidden/Blit")!.GetPass(0).VertexSource;
                composite = new Shader("Hidden/Shoal/DepthPeelingComposite",
                    [new ShaderPass("Composite", vertex, CompositeFragment, RenderState.Blit with { Blend = BlendMode.Alpha })], RenderQueue.Geometry);
                Shader.Register(composite);
            }
            return composite;
        }
    }
}
