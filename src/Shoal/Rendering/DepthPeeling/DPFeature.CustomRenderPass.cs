using Reef.Assets;
using Reef.Graphics;
using Reef.Mathematics;

namespace Shoal;

public sealed partial class DPFeature
{
    /// <summary>
    /// Peels the transparent objects of layer 3 into camera-sized layers ("_Color{i}" half-float RGBA, "_Depth{i}" one
    /// float channel with a depth buffer) and composites them back to front onto the camera colour.
    /// </summary>
    public sealed class CustomRenderPass : RenderPass
    {
        /// <summary>The most layers the pass has names for.</summary>
        public const int MaxLayers = 10;

        private const string FirstPassTag = "DepthPeelingFirstPass";
        private const string LaterPassTag = "DepthPeelingPass";
        private const int PeelLayerMask = 1 << 3;
        private static readonly int MaxDepthTexId = Shader.PropertyToID("_MaxDepthTex");
        private static readonly int LastColorTexId = Shader.PropertyToID("_LastColorTex");
        private static readonly int DepthTexId = Shader.PropertyToID("_DepthTex");

        /// <summary>The settings record; the material is read from it every frame.</summary>
        public setting dp_set;

        /// <summary>The camera colour, set by <see cref="Setup"/>.</summary>
        public RenderTargetIdentifier source;

        /// <summary>The camera's final target, set by <see cref="Setup"/> (not drawn into).</summary>
        public RenderTargetHandle destination;

        /// <summary>The number of layers, copied from the settings when the pass was built (clamped to 0..10).</summary>
        public int iteration;

        /// <summary>The layers' depth ids, "_Depth0" to "_Depth9".</summary>
        public int[] depth_rt;

        /// <summary>The layers' colour ids, "_Color0" to "_Color9".</summary>
        public int[] color_rt;

        private readonly RenderTargetIdentifier[] attachments = new RenderTargetIdentifier[2];

        /// <summary>Builds the pass on a settings record.</summary>
        public CustomRenderPass(setting set) : base("DP", set.Event)
        {
            depth_rt = new int[MaxLayers];
            color_rt = new int[MaxLayers];
            dp_set = set;
            // Only ten layers have names; more would reuse id 0 for every extra layer.
            iteration = Math.Clamp(set.dp_iteration, 0, MaxLayers);
            // The peel shaders discard what lies behind the opaque scene, which they read from the camera depth.
            ConfigureInput(RenderPassInput.Depth);
        }

        /// <summary>Takes the camera colour and final target and names the layers.</summary>
        public void Setup(RenderTargetIdentifier src, RenderTargetHandle dest)
        {
            source = src;
            destination = dest;
            for (var i = 0; i < iteration; i++)
            {
                depth_rt[i] = Shader.PropertyToID("_Depth" + i);
                color_rt[i] = Shader.PropertyToID("_Color" + i);
            }
        }

        /// <inheritdoc />
        public override void Execute(ScriptableRenderContext context, RenderingData renderingData)
        {
            var target = renderingData.cameraTargetDescriptor;
            int width = target.width, height = target.height;
            var cmd = CommandBufferPool.Get("DP");
            cmd.Clear();
            var material = dp_set.material;
            for (var i = 0; i < iteration; i++)
            {
                cmd.GetTemporaryRT(color_rt[i], new RenderTextureDescriptor(width, height, RenderTextureFormat.ARGBHalf, 0), FilterMode.Point);
                cmd.GetTemporaryRT(depth_rt[i], new RenderTextureDescriptor(width, height, RenderTextureFormat.RFloat, 32), FilterMode.Point);
                var filtering = new FilteringSettings(RenderQueueRange.transparent, PeelLayerMask);
                var drawing = new DrawingSettings(FirstPassTag, SortingCriteria.CommonTransparent);
                if (i > 0)
                {
                    cmd.SetGlobalTexture(MaxDepthTexId, depth_rt[i - 1]);
                    cmd.SetGlobalTexture(LastColorTexId, color_rt[i - 1]);
                    drawing.passTag = LaterPassTag;
                }
                attachments[0] = color_rt[i];
                attachments[1] = depth_rt[i];
                cmd.SetRenderTarget(attachments, depth_rt[i]);
                cmd.ClearRenderTarget(true, true, Color.black);
                context.ExecuteCommandBuffer(cmd);
                cmd.Clear();
                context.DrawRenderers(renderingData, drawing, filtering);
            }
            if (material is not null)
            {
                for (var i = iteration - 1; i >= 0; i--)
                {
                    cmd.SetGlobalTexture(DepthTexId, depth_rt[i]);
                    cmd.Blit(color_rt[i], source, material, 0);
                }
            }
            // The releases are recorded before the buffer is executed, so they run after the composite rather than
            // being cleared away unexecuted.
            for (var i = 0; i < iteration; i++)
            {
                cmd.ReleaseTemporaryRT(color_rt[i]);
                cmd.ReleaseTemporaryRT(depth_rt[i]);
            }
            context.ExecuteCommandBuffer(cmd);
            cmd.Clear();
            CommandBufferPool.Release(cmd);
        }
    }
}
