/*
 * Renders small scenes or executes hand-built command buffers on the GPU, then checks single
 * pixels against values worked out by hand. Each test does its GL work inside gpu.Run, where
 * GLDevice.Current is used, and returns plain pixel data to be asserted outside. Scene tests go
 * through RenderPipeline.Render and read the camera's target, while the compute, multiple-target
 * and upload tests call GLDevice.Execute directly. Render settings and shader keywords are global,
 * so tests that change them put them back.
 */
using Reef.Assets;
using Reef.Core;
using Reef.Graphics;
using Reef.Mathematics;

namespace Reef.Tests.Graphics;

/// <summary>What the pipeline draws, read back from small offscreen targets.</summary>
[Collection(GpuCollection.Name)]
public sealed class PipelineGpuTests(GpuFixture gpu)
{
    /// <summary>
    /// Unlit colours with channels of 0 or 1 survive the trip to 8 bits exactly, so these can be
    /// compared without a tolerance.
    /// </summary>
    private static readonly Color32 Red = new(255, 0, 0, 255);
    private static readonly Color32 Green = new(0, 255, 0, 255);
    private static readonly Color32 Blue = new(0, 0, 255, 255);

    [Fact]
    public void ALitSphereIsBrightTowardItsLightAndDarkAwayFromIt()
    {
        var pixels = gpu.Run(() =>
        {
            using var scope = new SceneScope();
            var camera = TestScenes.Camera(scope, 64, 64, Color.black);
            // The primitive is not made through the scope, so the finally block destroys it by
            // hand.
            var sphere = GameObject.CreatePrimitive(PrimitiveType.Sphere);
            try
            {
                sphere.transform.localScale = new Vector3(3f, 3f, 3f);
                var light = scope.Make("sun").AddComponent<Light>();
                // Light travels toward -x: the +x side faces it.
                light.transform.rotation = Quaternion.LookRotation(Vector3.left, Vector3.up);
                RenderSettings.ambientLight = new Color(0.1f, 0.1f, 0.1f, 1f);
                new RenderPipeline().Render();
                return GLDevice.Current!.ReadPixels(camera.targetTexture);
            }
            finally
            {
                Reef.Core.Object.DestroyImmediate(sphere);
                // Ambient light is a global setting and would otherwise tint scenes in later
                // tests.
                RenderSettings.Reset();
            }
        });

        // The sphere is centred on x = 32, so x = 50 lies on its +x side, facing the light, and x
        // = 14 on the side turned away.
        var lit = TestSprites.At(pixels, 64, 50, 32);
        var dark = TestSprites.At(pixels, 64, 14, 32);
        Assert.InRange(lit.r, 200, 255);
        // Only ambient light reaches this side: 0.1 * 255 is about 25, inside the range. An upper
        // bound of 40 also catches light leaking around the sphere.
        Assert.InRange(dark.r, 20, 40);
        Assert.Equal(lit.r, lit.g);
        Assert.Equal(new Color32(0, 0, 0, 255), TestSprites.At(pixels, 64, 1, 1));
    }

    [Fact]
    public void APropertyBlockRecoloursOneRendererAndNotItsNeighbourThatSharesTheMaterial()
    {
        var pixels = gpu.Run(() =>
        {
            using var scope = new SceneScope();
            var camera = TestScenes.Camera(scope, 64, 32, Color.black);
            // Half the height is 1 unit, so the 64 x 32 target shows 4 x 2 units at 16 pixels per
            // unit. The quads at x = -1 and x = 1 are centred on pixels 16 and 48.
            camera.orthographicSize = 1f;
            var material = new Material(TestScenes.Unlit()) { color = Color.green };
            var left = TestScenes.Quad(scope, "left", new Vector3(-1f, 0f, 0f), 1.5f, material);
            TestScenes.Quad(scope, "right", new Vector3(1f, 0f, 0f), 1.5f, material);
            var block = new MaterialPropertyBlock();
            block.SetColor("_Color", Color.red);
            // Only the left renderer gets the block. The shared material stays green, which the
            // right quad proves.
            left.SetPropertyBlock(block);
            new RenderPipeline().Render();
            return GLDevice.Current!.ReadPixels(camera.targetTexture);
        });

        Assert.Equal(Red, TestSprites.At(pixels, 64, 16, 16));
        Assert.Equal(Green, TestSprites.At(pixels, 64, 48, 16));
    }

    [Fact]
    public void TheHitFlashRimBrightensTheLitShaderOnlyWhileItsBlendIsOn()
    {
        // Draws one grey quad, with or without the rim properties, and returns the red channel at
        // its centre. Each call builds a fresh scene, so nothing carries over between the two
        // runs.
        byte Centre(bool flash) => gpu.Run(() =>
        {
            using var scope = new SceneScope();
            var camera = TestScenes.Camera(scope, 32, 32, Color.black);
            var material = new Material(Shader.Find("Reef/Lit")!) { color = new Color(0.2f, 0.2f, 0.2f, 1f) };
            var quad = TestScenes.Quad(scope, "fish", Vector3.zero, 3f, material);
            if (flash)
            {
                var block = new MaterialPropertyBlock();
                block.SetFloat("_RimBlend", 1f);
                block.SetFloat("_RimAllPower", 1f);
                block.SetColor("_RimInnerColor", Color.white);
                block.SetFloat("_RimInnerPower", 1f);
                quad.SetPropertyBlock(block);
            }
            new RenderPipeline().Render();
            return TestSprites.At(GLDevice.Current!.ReadPixels(camera.targetTexture), 32, 16, 16).r;
        });

        var plain = Centre(false);
        var flashed = Centre(true);
        // The dark base colour leaves headroom: the plain centre may reach 120 at most, while the
        // flash has to push it to 250 or more.
        Assert.InRange(plain, 20, 120);
        Assert.True(flashed >= 250, "flashed centre " + flashed);
    }

    [Fact]
    public void AnOverlayCameraDrawsOverItsBaseAndOneOutsideAnyStackDrawsNothing()
    {
        (Color32 Centre, Color32 Corner) Draw(bool stacked) => gpu.Run(() =>
        {
            using var scope = new SceneScope();
            var baseCamera = TestScenes.Camera(scope, 64, 64, Color.blue);
            // The base camera sees layer 0 only and the red quad is on layer 5, so red can reach
            // the target only through the overlay camera.
            baseCamera.cullingMask = 1 << 0;
            var baseData = baseCamera.gameObject.AddComponent<CameraRenderData>();
            var overlay = scope.Make("ui camera").AddComponent<Camera>();
            overlay.orthographic = true;
            overlay.orthographicSize = 2f;
            overlay.transform.position = new Vector3(0f, 0f, -10f);
            overlay.cullingMask = 1 << 5;
            overlay.gameObject.AddComponent<CameraRenderData>().renderType = CameraRenderType.Overlay;
            // Membership of the stack is the sole difference between the two runs.
            if (stacked) baseData.cameraStack.Add(overlay);
            var material = new Material(TestScenes.Unlit()) { color = Color.red };
            var ui = TestScenes.Quad(scope, "ui", Vector3.zero, 1f, material);
            ui.gameObject.layer = 5;
            new RenderPipeline().Render();
            var pixels = GLDevice.Current!.ReadPixels(baseCamera.targetTexture);
            return (TestSprites.At(pixels, 64, 32, 32), TestSprites.At(pixels, 64, 2, 2));
        });

        var stacked = Draw(true);
        Assert.Equal(Red, stacked.Centre);
        // The overlay shows 4 units over 64 pixels, so the 1-unit quad covers only the middle.
        // Blue at (2, 2) shows that the overlay does not clear the base camera's colour.
        Assert.Equal(Blue, stacked.Corner);
        var alone = Draw(false);
        // The overlay camera still exists here, but with no stack listing it, it must not draw.
        Assert.Equal(Blue, alone.Centre);
    }

    [Fact]
    public void APassSamplesTheCameraDepthTexture()
    {
        var pixels = gpu.Run(() =>
        {
            using var scope = new SceneScope();
            var camera = TestScenes.Camera(scope, 32, 32, Color.black, far: 20f);
            TestScenes.Quad(scope, "near", Vector3.zero, 2f, new Material(TestScenes.Unlit()) { color = Color.white });
            // Writes the sampled depth into red, so the depth can be read back as an ordinary
            // colour.
            var show = new Material(TestScenes.Screen("Test/ShowDepth", """
                #version 330 core
                in vec2 vUV;
                uniform sampler2D _CameraDepthTexture;
                out vec4 fragColor;
                void main()
                {
                    fragColor = vec4(texture(_CameraDepthTexture, vUV).r, 0.0, 0.0, 1.0);
                }
                """));
            var pipeline = new RenderPipeline();
            var temp = Shader.PropertyToID("_ShowDepthTemp");
            // The Depth input is how the pass asks for the camera depth texture that the shader
            // samples.
            pipeline.AddFeature(new TestScenes.PassesFeature(new TestScenes.LambdaPass("show depth", RenderPassEvent.AfterRenderingTransparents,
                (data, cmd) =>
                {
                    cmd.GetTemporaryRT(temp, data.width, data.height);
                    // The result goes through a temporary because a texture should not be read and
                    // written in the same draw; the second blit copies it back so that it reaches
                    // the camera's target.
                    cmd.Blit(RenderingData.CameraColorTexture, temp, show, 0);
                    cmd.Blit(temp, RenderingData.CameraColorTexture);
                    cmd.ReleaseTemporaryRT(temp);
                }, RenderPassInput.Depth).Configured()));
            pipeline.Render();
            return GLDevice.Current!.ReadPixels(camera.targetTexture);
        });

        // Orthographic depth is linear: 10 units in front of a 0.5..20 range.
        var expected = (10f - 0.5f) / 19.5f * 255f;
        // The quad is 10 units away, so the expected value is 9.5 / 19.5 * 255, about 124; the
        // margin of 3 absorbs rounding.
        Assert.InRange(TestSprites.At(pixels, 32, 16, 16).r, expected - 3, expected + 3);
        // Nothing is drawn in the corner, so depth keeps its cleared far value of 1, which becomes
        // 255.
        Assert.Equal(255, TestSprites.At(pixels, 32, 1, 1).r);
    }

    [Fact]
    public void AComputeKernelWritesEveryTexelOfItsGroupsAndBuffersRoundTrip()
    {
        var (pixels, sums) = gpu.Run(() =>
        {
            // Each kernel sits behind its own KERNEL_ define, which lets one source hold two main
            // functions with different group sizes.
            var shader = new ComputeShader("Test/Fill", """
                #version 430 core
                #pragma kernel Fill
                #pragma kernel Sum
                #ifdef KERNEL_Fill
                layout(local_size_x = 8, local_size_y = 8) in;
                layout(rgba8) uniform image2D _Result;
                uniform vec4 _Tint;
                void main()
                {
                    ivec2 id = ivec2(gl_GlobalInvocationID.xy);
                    imageStore(_Result, id, vec4(float(id.x) / 255.0, float(id.y) / 255.0, _Tint.b, 1.0));
                }
                #endif
                #ifdef KERNEL_Sum
                layout(local_size_x = 4) in;
                layout(std430) buffer _Values { int values[]; };
                uniform int _Add;
                void main()
                {
                    values[gl_GlobalInvocationID.x] += _Add;
                }
                #endif
                """);
            // Random write is enabled because the Fill kernel stores into this texture as an
            // image.
            var target = new RenderTexture(16, 8, 0) { enableRandomWrite = true };
            var buffer = new ComputeBuffer(8, sizeof(int));
            buffer.SetData(new[] { 1, 2, 3, 4, 5, 6, 7, 8 });
            var cmd = new CommandBuffer("compute");
            var fill = shader.FindKernel("Fill");
            cmd.SetComputeTextureParam(shader, fill, "_Result", target);
            cmd.SetComputeVectorParam(shader, "_Tint", new Vector4(0f, 0f, 0.5f, 0f));
            // One group of 8 x 8: only the left half is written.
            cmd.DispatchCompute(shader, fill, 1, 1, 1);
            var sum = shader.FindKernel("Sum");
            cmd.SetComputeBufferParam(shader, sum, "_Values", buffer);
            cmd.SetComputeIntParam(shader, "_Add", 10);
            // Two groups of 4 invocations give indices 0 to 7, one for each of the eight integers.
            cmd.DispatchCompute(shader, sum, 2, 1, 1);
            // The buffer only records up to this point, so reading results back has to wait until
            // after Execute.
            GLDevice.Current!.Execute(cmd);
            var back = new int[8];
            buffer.GetData(back);
            buffer.Release();
            return (GLDevice.Current.ReadPixels(target), back);
        });

        // Red and green hold the texel's own coordinates, 3 / 255 and 5 / 255, and blue is 0.5 *
        // 255 = 127.5, stored as 128.
        Assert.Equal(new Color32(3, 5, 128, 255), TestSprites.At(pixels, 16, 3, 5));
        Assert.Equal(new Color32(7, 7, 128, 255), TestSprites.At(pixels, 16, 7, 7));
        // x = 8 is the first column outside the single group and must still be untouched.
        Assert.Equal(new Color32(0, 0, 0, 0), TestSprites.At(pixels, 16, 8, 0));
        Assert.Equal([11, 12, 13, 14, 15, 16, 17, 18], sums);
    }

    [Fact]
    public void MultipleRenderTargetsReceiveEachOutputAndShareOneDepth()
    {
        var (a, b) = gpu.Run(() =>
        {
            var shader = new Shader("Test/Two", [new ShaderPass("Two", TestScenes.BlitVertex, """
                #version 330 core
                layout(location = 0) out vec4 first;
                layout(location = 1) out vec4 second;
                void main()
                {
                    first = vec4(1.0, 0.0, 0.0, 1.0);
                    second = vec4(0.25, 0.5, 0.75, 1.0);
                }
                """, RenderState.Blit)], RenderQueue.Geometry);
            var colour0 = new RenderTexture(8, 8, 0);
            // The second target is a float format, so its output can be checked as fractions and
            // the two attachments differ in format.
            var colour1 = new RenderTexture(8, 8, 0, RenderTextureFormat.ARGBFloat);
            var depth = new RenderTexture(8, 8, 24, RenderTextureFormat.Depth);
            var cmd = new CommandBuffer("mrt");
            // The order of the array matches the shader's output locations: colour0 receives
            // location 0 and colour1 location 1.
            cmd.SetRenderTarget([colour0, colour1], depth);
            cmd.ClearRenderTarget(true, true, Color.black);
            // The vertex stage ignores positions: the quad's first triangle covers the whole target.
            cmd.DrawMesh(PrimitiveMeshes.Get(PrimitiveType.Quad), Matrix4x4.identity, new Material(shader));
            GLDevice.Current!.Execute(cmd);
            return (GLDevice.Current.ReadPixels(colour0), GLDevice.Current.ReadPixelsFloat(colour1));
        });

        Assert.Equal(Red, TestSprites.At(a, 8, 4, 4));
        // Pixels are stored row by row with four floats each, so (4, 4) in an 8-wide image starts
        // at (4 * 8 + 4) * 4 = 144, and adding 2 reaches blue.
        Assert.Equal(0.25f, b[(4 * 8 + 4) * 4], 3);
        Assert.Equal(0.75f, b[(4 * 8 + 4) * 4 + 2], 3);
    }

    [Fact]
    public void KeywordsPickVariantsPerMaterialAndGloballyAndTexelSizesDescribeTheSource()
    {
        var (plain, mine, global, texel) = gpu.Run<(Color32, Color32, Color32, Color32)>(() =>
        {
            using var scope = new SceneScope();
            var camera = TestScenes.Camera(scope, 32, 32, Color.black);
            var shader = TestScenes.Unlit("Test/Keyworded", "_RED");
            var material = new Material(shader) { color = Color.green };
            TestScenes.Quad(scope, "q", Vector3.zero, 3f, material);
            var pipeline = new RenderPipeline();
            // Reuses one pipeline and one material, so a keyword change has to take effect on the
            // next render without rebuilding either.
            Color32 Draw()
            {
                pipeline.Render();
                return TestSprites.At(GLDevice.Current!.ReadPixels(camera.targetTexture), 32, 16, 16);
            }
            var p = Draw();
            material.EnableKeyword("_RED");
            var m = Draw();
            // Cleared so that the next red result can come only from the global keyword.
            material.DisableKeyword("_RED");
            var cmd = new CommandBuffer("global");
            cmd.EnableShaderKeyword("_RED");
            // The keyword command takes effect when the buffer is executed, not when it is
            // recorded.
            GLDevice.Current!.Execute(cmd);
            var g = Draw();
            // The global keyword outlives this test unless it is switched off.
            Shader.DisableKeyword("_RED");

            var size = new Material(TestScenes.Screen("Test/Texel", """
                #version 330 core
                uniform sampler2D _MainTex;
                uniform vec4 _MainTex_TexelSize;
                out vec4 fragColor;
                void main()
                {
                    fragColor = vec4(_MainTex_TexelSize.z / 255.0, _MainTex_TexelSize.w / 255.0, _MainTex_TexelSize.x * 16.0, 1.0);
                }
                """));
            // Width and height differ so that swapped components would show.
            var source = new Texture2D(32, 16);
            var dest = new RenderTexture(4, 4, 0);
            var blit = new CommandBuffer("texel");
            blit.Blit(source, dest, size, 0);
            GLDevice.Current.Execute(blit);
            return (p, m, g, TestSprites.At(GLDevice.Current.ReadPixels(dest), 4, 1, 1));
        });

        Assert.Equal(Green, plain);
        Assert.Equal(Red, mine);
        Assert.Equal(Red, global);
        // z and w carry the source's width and height, 32 and 16. x is 1 / 32, and times 16 that
        // is 0.5, stored as 128.
        Assert.Equal(new Color32(32, 16, 128, 255), texel);
    }

    /// <summary>
    /// The float formats must return their value unchanged, including 2.5, which lies above 1. R8
    /// keeps only 8 bits, so 0.5 becomes 128 / 255, about 0.502, and three decimals are enough to
    /// tell the two apart.
    /// </summary>
    [Theory]
    [InlineData(TextureFormat.RFloat, 0.3f, 0.3f)]
    [InlineData(TextureFormat.RGBAFloat, 2.5f, 2.5f)]
    [InlineData(TextureFormat.RGBAHalf, 0.125f, 0.125f)]
    [InlineData(TextureFormat.R8, 0.5f, 128f / 255f)]
    public void Texture2DFormatsUploadWhatSetPixelStored(TextureFormat format, float value, float expected)
    {
        var red = gpu.Run(() =>
        {
            var texture = new Texture2D(2, 2, format) { filterMode = FilterMode.Point };
            // All four texels are equal, so reading the first float of the target is enough.
            texture.SetPixels([new Color(value, 0, 0, 1), new Color(value, 0, 0, 1), new Color(value, 0, 0, 1), new Color(value, 0, 0, 1)]);
            texture.Apply();
            // A float target keeps the blit from clamping or quantising the value, so any loss
            // comes from the texture's own format.
            var target = new RenderTexture(2, 2, 0, RenderTextureFormat.ARGBFloat);
            var cmd = new CommandBuffer("upload");
            cmd.Blit(texture, target);
            GLDevice.Current!.Execute(cmd);
            return GLDevice.Current.ReadPixelsFloat(target)[0];
        });

        Assert.Equal(expected, red, 3);
    }
}
