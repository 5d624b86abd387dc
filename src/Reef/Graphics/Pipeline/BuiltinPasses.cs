using Reef.Mathematics;

namespace Reef.Graphics;

/// <summary>Makes the camera colour target with depth, clears it as the camera asks and sets the camera's matrices.</summary>
internal sealed class SetupPass() : RenderPass("Setup", RenderPassEvent.Setup)
{
    public override void Execute(RenderingData data, CommandBuffer cmd)
    {
        cmd.GetTemporaryRT(RenderingData.CameraColorTexture, data.width, data.height, 24);
        cmd.SetRenderTarget(RenderingData.CameraColorTexture);
        var clearColor = data.camera.clearFlags == CameraClearFlags.SolidColor ? data.camera.backgroundColor : Color.clear;
        cmd.ClearRenderTarget(true, true, clearColor);
        cmd.SetViewProjectionMatrices(data.view, data.projection);
    }
}

/// <summary>Draws a renderer list of the camera.</summary>
internal sealed class DrawRenderersPass(string name, RenderPassEvent passEvent, Func<RenderingData, RendererList> select)
    : RenderPass(name, passEvent)
{
    public override void Execute(RenderingData data, CommandBuffer cmd)
    {
        var list = select(data);
        if (list.Count > 0) cmd.DrawRenderers(list);
    }
}

/// <summary>Copies the camera colour to the camera's target at its viewport and frees the colour target.</summary>
internal sealed class FinalBlitPass(Material opaqueCopy, Material blendedCopy) : RenderPass("FinalBlit", RenderPassEvent.FinalBlit)
{
    public override void Execute(RenderingData data, CommandBuffer cmd)
    {
        // A camera that does not clear draws over what earlier cameras left in the target.
        var material = data.camera.clearFlags == CameraClearFlags.SolidColor ? opaqueCopy : blendedCopy;
        cmd.Blit(RenderingData.CameraColorTexture, RenderTargetIdentifier.CameraTarget, data.pixelRect, material);
        cmd.ReleaseTemporaryRT(RenderingData.CameraColorTexture);
    }
}
