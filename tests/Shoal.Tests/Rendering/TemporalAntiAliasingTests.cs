/*
 * Runs the temporal anti-aliasing feature through a recording pipeline and reads back its
 * matrices, render commands and textures. A frame takes a jitter offset from Utils, replaces the
 * projection before opaques are drawn, then blends the colour with a history texture before the
 * final blit. The sample index, the previous matrices and the history pair are shared by the
 * cameras, so results depend on the order and number of frames recorded. The helpers at the end
 * build the pipeline, the volume and the cameras, and tests change the returned volume component
 * between frames.
 */
using Orvalle.TAA;
using Reef.Core;
using Reef.Graphics;
using Reef.Mathematics;

namespace Shoal.Tests.Rendering;

/// <summary>The anti-aliasing feature's jitter, passes and history, recorded without a GPU.</summary>
[Collection(EngineCollection.Name)]
public sealed class TemporalAntiAliasingTests : IDisposable
{
    /// <summary>
    /// Points 1 to 8 of the Halton sequence in bases 2 and 3, less 0.5 to centre them on the pixel.
    /// Point 2 is (1/4, 2/3), giving (-0.25, 0.166667); point 8 is (1/16, 8/9), giving (-0.4375,
    /// 0.388889).
    /// </summary>
    private static readonly Vector2[] Halton =
    [
        new(0f, -0.166667f), new(-0.25f, 0.166667f), new(0.25f, -0.388889f), new(-0.375f, -0.055556f),
        new(0.125f, 0.277778f), new(-0.125f, -0.277778f), new(0.375f, 0.055556f), new(-0.4375f, 0.388889f),
    ];

    /// <summary>
    /// Objects to destroy after the test; a volume left alive could still feed its settings to a
    /// later one.
    /// </summary>
    private readonly List<GameObject> made = [];

    /// <summary>
    /// Resets before the test as well as after it, since several tests expect the first frame to
    /// use Halton[0].
    /// </summary>
    public TemporalAntiAliasingTests() => HostState.Reset();

    public void Dispose()
    {
        foreach (var go in made) Reef.Core.Object.DestroyImmediate(go);
        HostState.Reset();
    }

    [Fact]
    public void TheJitterWalksTheEightHaltonPointsAndRepeats()
    {
        // The second round shows that the ninth call returns to the first point.
        for (var round = 0; round < 2; round++)
        {
            foreach (var expected in Halton)
            {
                var o = Utils.GenerateRandomOffset();
                Assert.Equal(expected.x, o.x, 5);
                Assert.Equal(expected.y, o.y, 5);
            }
        }
        // The index wraps as it advances, so after sixteen calls it reads 0 and not 8.
        Assert.Equal(0, Utils.sampleIndex);
    }

    [Fact]
    public void JitteredProjectionsMoveByTheOffsetInPixels()
    {
        // Half the size is 100 by 50 pixels, the divisors used in the expectations below.
        var camera = MakeCamera("cam", 200, 100);
        camera.orthographic = false;
        camera.fieldOfView = 60f;
        var plain = camera.projectionMatrix;
        var offset = new Vector2(0.5f, -0.25f);

        var jittered = Utils.GetJitteredPerspectiveProjectionMatrix(camera, offset);
        // The offset in pixels becomes offset / (half the pixel size) in clip units.
        Assert.Equal(plain[0, 2] + 0.5f / 100f, jittered[0, 2], 5);
        // With these numbers the shifts are 0.5 / 100 = 0.005 across and -0.25 / 50 = -0.005 up.
        Assert.Equal(plain[1, 2] - 0.25f / 50f, jittered[1, 2], 5);
        // Jitter may only shift the image; a changed scale entry would alter the field of view.
        Assert.Equal(plain[0, 0], jittered[0, 0]);

        camera.orthographic = true;
        camera.orthographicSize = 5f;
        var ortho = Utils.GetJitteredOrthographicProjectionMatrix(camera, offset);
        // Half the view's width. At an aspect of 2 it is 10, so the sides become -9.95 and 10.05:
        // both move by 0.05 and the width stays 20.
        var horizontal = 5f * camera.aspect;
        var expected = Matrix4x4.Ortho(0.5f * horizontal / 100f - horizontal, 0.5f * horizontal / 100f + horizontal,
            -0.25f * 5f / 50f - 5f, -0.25f * 5f / 50f + 5f, camera.nearClipPlane, camera.farClipPlane);
        Assert.Equal(expected, ortho);
    }

    [Fact]
    public void AnActiveEffectJittersBeforeOpaquesAndBlendsBeforePostProcessing()
    {
        var (pipeline, feature) = Pipeline();
        var camera = MakeCamera("cam", 64, 32);
        var taa = ActiveVolume(0.9f);
        taa.quality.Override(AntialiasingQuality.Medium);

        var first = pipeline.RecordFrame().Single();
        var names = first.Passes.Select(p => p.Pass.name).ToArray();
        // The order is the point: the projection must be replaced before the opaques use it, and
        // the blend must see the finished transparents.
        Assert.Equal(["Setup", "SetCamera", "Opaques", "CopyDepth", "Transparents", "TAA Pass", "FinalBlit"], names);
        var data = feature.m_TAADatas[camera];
        // The very first update takes the zero matrices the feature starts with as the previous ones.
        Assert.Equal(Matrix4x4.zero, data.porjPreview);
        Assert.Equal(Matrix4x4.zero, data.viewPreview);
        // The stored offset is in fractions of the screen, pixels divided by size: (0, -0.166667)
        // on 64 by 32 gives (0, -0.0052).
        Assert.Equal(Halton[0].x / 64f, data.sampleOffset.x, 6);
        Assert.Equal(Halton[0].y / 32f, data.sampleOffset.y, 6);
        var set = first.Passes.Single(p => p.Pass.name == "SetCamera").Buffer.Commands.Single();
        Assert.Equal(RenderCommandKind.SetViewProjectionMatrices, set.Kind);
        // Only the projection is replaced; the view matrix is passed on as the camera has it.
        Assert.Equal(data.projOverride, set.Projection);
        Assert.Equal(camera.worldToCameraMatrix, set.View);
        Assert.NotEqual(camera.projectionMatrix, set.Projection);

        var blend = first.Passes.Single(p => p.Pass.name == "TAA Pass").Buffer.Commands;
        // The chosen quality's keyword is switched on and the other two explicitly off, so a level
        // selected earlier cannot stay enabled beside it.
        Assert.Equal(
            [
                (RenderCommandKind.DisableShaderKeyword, "_HIGH_TAA"), (RenderCommandKind.EnableShaderKeyword, "_MIDDLE_TAA"),
                (RenderCommandKind.DisableShaderKeyword, "_LOW_TAA"),
            ],
            blend.Take(3).Select(c => (c.Kind, c.Text!)));
        // Two textures take turns: one is read as the past while the other receives the new blend.
        // On the first frame slot 0 is read and slot 1 written.
        var history = feature.m_TAAPass!.historyBuffer!;
        Assert.Equal((64, 32, RenderTextureFormat.DefaultHDR), (history[0]!.width, history[0]!.height, history[0]!.format));
        // The blend goes from camera colour into the history slot, and the next blit copies that
        // slot back to the camera, so the result is both shown and kept.
        Assert.Equal(RenderingData.CameraColorTexture, blend[3].Source.NameId);
        Assert.Same(history[1], blend[3].Target.Texture);
        Assert.Same(history[1], blend[4].Source.Texture);
        Assert.Equal(RenderingData.CameraColorTexture, blend[4].Target.NameId);
        var material = feature.TAA_MAT.mat!;
        Assert.Same(history[0], material.GetTexture(ShaderConstants._TAA_pre_texture));
        // x and y carry the jitter, z the feedback set on the volume.
        Assert.Equal(new Vector4(data.sampleOffset.x, data.sampleOffset.y, 0.9f, 0f), material.GetVector(ShaderConstants._TAA_Params));
        // The inverse must belong to the jittered projection, as that is the one the frame was
        // drawn with.
        Assert.Equal(data.projOverride.inverse, material.GetMatrix(ShaderConstants._TAA_CurInvProj));

        // The second frame reads the slot the first wrote, and carries the first frame's unjittered matrices.
        pipeline.RecordFrame();
        Assert.Same(history[1], material.GetTexture(ShaderConstants._TAA_pre_texture));
        Assert.Equal(camera.projectionMatrix, data.porjPreview);
        Assert.Equal(camera.worldToCameraMatrix, data.viewPreview);
        // The camera has not moved, so its present unjittered matrices equal those of the first
        // frame and can serve as the expectation.
        Assert.Equal(camera.projectionMatrix * camera.worldToCameraMatrix, material.GetMatrix(ShaderConstants._TAA_PrevViewProjM));
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.5f, false)]
    public void AnInactiveEffectAddsNoPassesAndReturnsTheHistory(float feedback, bool overridden)
    {
        var (pipeline, feature) = Pipeline();
        MakeCamera("cam", 16, 16);
        var taa = ActiveVolume(0.5f);
        pipeline.RecordFrame();
        // Keeps the array itself, because the pass sets its own field to null when it lets the
        // history go.
        var history = feature.m_TAAPass!.historyBuffer!;
        var pooled = RenderTexture.pooledCount;

        taa.feedback.value = feedback;
        taa.feedback.overrideState = overridden;
        var frame = pipeline.RecordFrame().Single();

        Assert.DoesNotContain(frame.Passes, p => p.Pass.name is "SetCamera" or "TAA Pass");
        Assert.Null(feature.m_TAAPass.historyBuffer);
        // Both history textures go back to the pool, hence two more than before.
        Assert.Equal(pooled + 2, RenderTexture.pooledCount);
        Assert.Equal(2, history.Length);
    }

    [Fact]
    public void SceneViewCamerasAreLeftAloneAndPreviewCamerasAreJitteredButNotBlended()
    {
        var (pipeline, feature) = Pipeline();
        var scene = MakeCamera("scene", 16, 16);
        scene.cameraType = CameraType.SceneView;
        ActiveVolume(0.5f);
        var sceneFrame = pipeline.RecordFrame().Single();
        Assert.DoesNotContain(sceneFrame.Passes, p => p.Pass.name is "SetCamera" or "TAA Pass");
        // A scene-view camera still gets a data record, but it takes no jitter sample, so the
        // index stays at 0.
        Assert.True(feature.m_TAADatas.ContainsKey(scene));
        Assert.Equal(0, Utils.sampleIndex);

        scene.cameraType = CameraType.Preview;
        var preview = pipeline.RecordFrame().Single();
        Assert.Single(preview.Passes.Single(p => p.Pass.name == "SetCamera").Buffer.Commands);
        // The blend pass is queued for a preview camera but records nothing, and so no history is
        // allocated either.
        Assert.Empty(preview.Passes.Single(p => p.Pass.name == "TAA Pass").Buffer.Commands);
        Assert.Null(feature.m_TAAPass!.historyBuffer);

        // A history made by a game camera survives a scene-view camera's frame.
        scene.cameraType = CameraType.Game;
        pipeline.RecordFrame();
        var history = feature.m_TAAPass.historyBuffer;
        scene.cameraType = CameraType.SceneView;
        pipeline.RecordFrame();
        // Same array, so the skipped camera neither released nor rebuilt it.
        Assert.Same(history, feature.m_TAAPass.historyBuffer);
    }

    [Fact]
    public void TwoCamerasShareTheSampleIndexAndTheHistoryFollowsTheCameraSize()
    {
        var (pipeline, feature) = Pipeline();
        var a = MakeCamera("a", 32, 32);
        var b = MakeCamera("b", 16, 8);
        // The higher depth renders later, which fixes the order in which the two cameras draw
        // samples.
        b.depth = 1;
        ActiveVolume(0.5f);

        pipeline.RecordFrame();
        pipeline.RecordFrame();

        // a took samples 0 and 2, b samples 1 and 3.
        Assert.Equal(Halton[2].x / 32f, feature.m_TAADatas[a].sampleOffset.x, 6);
        Assert.Equal(Halton[3].x / 16f, feature.m_TAADatas[b].sampleOffset.x, 6);
        var history = feature.m_TAAPass!.historyBuffer!;
        // There is one history pair, and b rendered last, so it has b's size.
        Assert.Equal((16, 8), (history[0]!.width, history[0]!.height));
        // The previous matrices are one pair for both cameras: a's record holds b's from the frame before.
        Assert.Equal(b.worldToCameraMatrix, feature.m_TAADatas[a].viewPreview);
    }

    [Fact]
    public void ZeroSpreadGivesNoJitterButStillBlends()
    {
        var (pipeline, feature) = Pipeline();
        var camera = MakeCamera("cam", 16, 16);
        ActiveVolume(0.5f).spread.Override(0f);
        var frame = pipeline.RecordFrame().Single();
        var data = feature.m_TAADatas[camera];
        Assert.Equal(Vector2.zero, data.sampleOffset);
        Assert.Equal(camera.projectionMatrix, data.projOverride);
        // One blit blends into the history and one copies back, even though the projection was not
        // moved.
        Assert.Equal(2, frame.Passes.Single(p => p.Pass.name == "TAA Pass").Buffer.Commands.Count(c => c.Kind == RenderCommandKind.Blit));
    }

    [Fact]
    public void TheComponentIsActiveOnlyWithFeedbackOverridden()
    {
        var taa = new TemporalAntiAliasing();
        Assert.False(taa.IsActive());
        Assert.False(taa.IsTileCompatible());
        Assert.All(taa.parameters, p => Assert.False(p.overrideState));
        // The feedback is clamped to 1, and a value without its override is still not enough to
        // activate the effect.
        taa.feedback.value = 2f;
        Assert.Equal(1f, taa.feedback.value);
        Assert.False(taa.IsActive());
        taa.feedback.overrideState = true;
        Assert.True(taa.IsActive());
        Assert.Equal("Orvalle/TemporalAntiAliasing", taa.displayName);
    }

    /// <summary>
    /// Puts the material on the feature directly, so no asset has to be loaded. The name check runs
    /// in every test that uses this helper.
    /// </summary>
    private static (RenderPipeline, TAAFeature) Pipeline()
    {
        var feature = new TAAFeature();
        feature.TAA_MAT.mat = new Material(TAAShader.Shader);
        var pipeline = new RenderPipeline();
        pipeline.AddFeature(feature);
        Assert.Equal("TAA", feature.name);
        return (pipeline, feature);
    }

    /// <summary>
    /// Overrides only the feedback, which is enough to activate the effect. The returned component
    /// is the one in the volume's profile, so later changes take effect in the next recorded frame.
    /// </summary>
    private TemporalAntiAliasing ActiveVolume(float feedback)
    {
        var go = new GameObject("volume");
        made.Add(go);
        var volume = go.AddComponent<Volume>();
        volume.sharedProfile = new VolumeProfile();
        var taa = volume.sharedProfile.Add<TemporalAntiAliasing>();
        taa.feedback.Override(feedback);
        return taa;
    }

    private Camera MakeCamera(string name, int width, int height)
    {
        var go = new GameObject(name);
        made.Add(go);
        var camera = go.AddComponent<Camera>();
        // A target texture fixes the pixel size, so jitter offsets and history sizes do not depend
        // on a window.
        camera.targetTexture = new RenderTexture(width, height, 24);
        camera.transform.position = new Vector3(0f, 0f, -10f);
        return camera;
    }
}
