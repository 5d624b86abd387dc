using Reef.Core;
using Reef.Graphics;
using Reef.Mathematics;

namespace Shoal;

/// <summary>
/// Screen-space planar reflection: a compute shader reads the camera colour and depth and writes their reflection
/// across one mirror plane into a camera-sized texture, published to every shader as the global texture "temp1".
/// The pass keeps the compute shader the settings held when <see cref="Create"/> ran; the plane is read anew each frame.
/// </summary>
public sealed class PRFeature : RenderFeature
{
    /// <summary>The feature's serialized settings.</summary>
    [Serialized]
    public setting mysetting = new();

    internal CustomRenderPass? m_ScriptablePass;

    /// <summary>Builds the pass from the settings and puts it at their event.</summary>
    public override void Create()
    {
        m_ScriptablePass = new CustomRenderPass(mysetting) { renderPassEvent = mysetting.Event };
    }

    /// <summary>Enqueues the pass with the camera colour as its source; without a compute shader it logs and enqueues nothing.</summary>
    public override void AddRenderPasses(RenderPassQueue renderer, RenderingData renderingData)
    {
        if (mysetting.CS is null)
        {
            Debug.LogError("ComputeShader missing!!");
            return;
        }
        if (m_ScriptablePass is null) return;
        m_ScriptablePass.Sour = renderer.cameraColorTarget;
        renderer.EnqueuePass(m_ScriptablePass);
    }

    // The lower-case name is the one scripts use.
#pragma warning disable CS8981, IDE1006
    /// <summary>The settings record: the reflection shader (kernels 0 and 1), the event, and the mirror plane in world space.</summary>
    public sealed class setting
#pragma warning restore CS8981, IDE1006
    {
        /// <summary>The reflection compute shader.</summary>
        public ComputeShader? CS;

        /// <summary>When the pass runs (copied into the pass at creation).</summary>
        public RenderPassEvent Event = RenderPassEvent.AfterRenderingTransparents;

        /// <summary>A point of the mirror plane.</summary>
        public Vector3 Position;

        /// <summary>The plane's normal; normalized when used, and the zero vector stays zero.</summary>
        public Vector3 Normal;
    }

    /// <summary>Dispatches the reflection kernels into the "temp1" temporary and publishes it.</summary>
    public sealed class CustomRenderPass : RenderPass
    {
        private static readonly int ResultId = Shader.PropertyToID("_Result");
        private static readonly int SourId = Shader.PropertyToID("_Sour");
        private static readonly int DepthId = Shader.PropertyToID("_Depth");
        private static readonly int VpId = Shader.PropertyToID("_VP");
        private static readonly int InverseVpId = Shader.PropertyToID("_InverseVP");
        private static readonly int PositionId = Shader.PropertyToID("_Position");
        private static readonly int NormalId = Shader.PropertyToID("_Normal");
        private static readonly int WidthId = Shader.PropertyToID("_Width");
        private static readonly int HeightId = Shader.PropertyToID("_Height");

        /// <summary>The compute shader copied from the settings when the pass was built.</summary>
        public ComputeShader? CS;

        /// <summary>The settings record; the plane is read from it every frame.</summary>
        public setting Myset;

        /// <summary>The colour source, set by the feature before every enqueue.</summary>
        public RenderTargetIdentifier Sour;

        /// <summary>The temporary and global texture "temp1".</summary>
        public RenderTargetHandle reflectBuffer;

        /// <summary>Builds the pass on a settings record.</summary>
        public CustomRenderPass(setting setting) : base("PR", setting.Event)
        {
            Myset = setting;
            CS = setting.CS;
            reflectBuffer.Init("temp1");
            ConfigureInput(RenderPassInput.Depth);
        }

        /// <inheritdoc />
        public override void Execute(ScriptableRenderContext context, RenderingData renderingData)
        {
            var cs = CS;
            if (cs is null) return;
            var camera = renderingData.camera;
            var vp = GL.GetGPUProjectionMatrix(camera.projectionMatrix, false) * camera.worldToCameraMatrix;
            var inverse = vp.inverse;
            var cmd = CommandBufferPool.Get("PR");
            var desc = renderingData.cameraTargetDescriptor;
            desc.colorFormat = RenderTextureFormat.ARGB32;
            desc.enableRandomWrite = true;
            var id = reflectBuffer.id;
            cmd.GetTemporaryRT(id, desc);
            cmd.SetGlobalTexture(id, id);
            cmd.SetComputeTextureParam(cs, 0, ResultId, id);
            cmd.SetComputeTextureParam(cs, 0, SourId, Sour);
            cmd.SetComputeTextureParam(cs, 0, DepthId, RenderingData.CameraDepthTexture);
            cmd.SetComputeMatrixParam(cs, VpId, vp);
            cmd.SetComputeMatrixParam(cs, InverseVpId, inverse);
            var p = Myset.Position;
            var n = Myset.Normal.normalized;
            cmd.SetComputeVectorParam(cs, PositionId, new Vector4(p.x, p.y, p.z, 0f));
            cmd.SetComputeVectorParam(cs, NormalId, new Vector4(n.x, n.y, n.z, 0f));
            cmd.SetComputeFloatParam(cs, WidthId, desc.width);
            cmd.SetComputeFloatParam(cs, HeightId, desc.height);
            cmd.SetComputeTextureParam(cs, 1, ResultId, id);
            cmd.DispatchCompute(cs, 1, desc.width / 8, desc.height / 8, 1);
            cmd.DispatchCompute(cs, 0, desc.width / 8, desc.height / 8, 1);
            cmd.ReleaseTemporaryRT(id);
            context.ExecuteCommandBuffer(cmd);
            CommandBufferPool.Release(cmd);
        }
    }
}
