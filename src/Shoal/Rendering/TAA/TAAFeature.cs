using Reef.Core;
using Reef.Graphics;
using Reef.Mathematics;

namespace Orvalle.TAA;

/// <summary>
/// Temporal anti-aliasing: while the volume stack's <see cref="TemporalAntiAliasing"/> is active, jitters each game
/// camera's projection through the Halton points (event 250) and blends its colour with the history (event 550).
/// One record per camera, kept for the feature's life; the previous matrices are one pair for all cameras.
/// </summary>
public sealed class TAAFeature : RenderFeature
{
    /// <summary>The serialized settings: the TAA material.</summary>
    [Serialized]
    public setting TAA_MAT = new();

    internal CameraSettingPass? m_cameraSettingPass;
    internal TAAPass? m_TAAPass;
    internal Dictionary<Camera, TAAData> m_TAADatas = new(ReferenceEqualityComparer.Instance);
    internal Matrix4x4 previewView = Matrix4x4.zero;
    internal Matrix4x4 previewProj = Matrix4x4.zero;

    /// <summary>Names the feature "TAA" and builds its two passes and an empty camera map.</summary>
    public override void Create()
    {
        name = "TAA";
        m_cameraSettingPass = new CameraSettingPass();
        m_TAAPass = new TAAPass();
        m_TAADatas = new Dictionary<Camera, TAAData>(ReferenceEqualityComparer.Instance);
    }

    /// <inheritdoc />
    public override void AddRenderPasses(RenderPassQueue renderer, RenderingData renderingData)
    {
        if (m_cameraSettingPass is null || m_TAAPass is null) return;
        var camera = renderingData.camera;
        if (!m_TAADatas.TryGetValue(camera, out var data)) m_TAADatas[camera] = data = new TAAData();
        var taa = (renderingData.volumeStack ?? VolumeManager.instance.stack).GetComponent<TemporalAntiAliasing>();
        if (taa.IsActive() && !renderingData.isSceneViewCamera)
        {
            UpdateTAAData(renderingData, data, taa);
            m_cameraSettingPass.Setup(data);
            renderer.EnqueuePass(m_cameraSettingPass);
            m_TAAPass.Setup(data, taa, TAA_MAT.mat);
            renderer.EnqueuePass(m_TAAPass);
        }
        else if (!taa.IsActive())
        {
            m_TAAPass.Clear();
        }
    }

    /// <summary>Takes the next jitter, rolls the previous matrices and builds this frame's jittered projection.</summary>
    public void UpdateTAAData(RenderingData renderingData, TAAData TaaData, TemporalAntiAliasing Taa)
    {
        var camera = renderingData.camera;
        var o = Utils.GenerateRandomOffset() * Taa.spread.value;
        TaaData.sampleOffset = o;
        TaaData.porjPreview = previewProj;
        TaaData.viewPreview = previewView;
        TaaData.projOverride = camera.orthographic
            ? Utils.GetJitteredOrthographicProjectionMatrix(camera, o)
            : Utils.GetJitteredPerspectiveProjectionMatrix(camera, o);
        TaaData.sampleOffset = new Vector2(o.x / camera.scaledPixelWidth, o.y / camera.scaledPixelHeight);
        previewView = camera.worldToCameraMatrix;
        previewProj = camera.projectionMatrix;
    }

    // The lower-case name is the serialized one.
#pragma warning disable CS8981, IDE1006
    /// <summary>The settings record: the material whose shader blends with the history.</summary>
    public sealed class setting
#pragma warning restore CS8981, IDE1006
    {
        /// <summary>The TAA material.</summary>
        public Material? mat;
    }
}
