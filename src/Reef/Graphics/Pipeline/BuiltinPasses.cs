using Reef.Core;
using Reef.Mathematics;

namespace Reef.Graphics;

/// <summary>
/// Binds the camera colour target (the first camera of a stack makes it with depth and clears it as the camera asks;
/// an overlay camera keeps its colour and clears depth when told), sets the camera's matrices and the per-camera
/// globals: time, screen size, camera position, light, previous and inverse view-projection.
/// </summary>
internal sealed class SetupPass() : RenderPass("Setup", RenderPassEvent.Setup)
{
    public override void Execute(RenderingData data, CommandBuffer cmd)
    {
        var camera = data.camera;
        if (!data.usesIntermediateTexture)
        {
            cmd.SetRenderTarget(RenderTargetIdentifier.CameraTarget);
            cmd.SetViewport(data.pixelRect);
            if (data.isFirstInStack)
            {
                var flags = camera.clearFlags;
                if (flags != CameraClearFlags.Nothing)
                    cmd.ClearRenderTarget(true, ClearsColour(flags), camera.backgroundColor);
            }
            else if (camera.GetComponent<CameraRenderData>()?.clearDepth ?? true)
            {
                cmd.ClearRenderTarget(true, false, Color.clear);
            }
        }
        else if (data.isFirstInStack)
        {
            cmd.GetTemporaryRT(RenderingData.CameraColorTexture, data.cameraTargetDescriptor, Assets.FilterMode.Bilinear);
            cmd.SetRenderTarget(RenderingData.CameraColorTexture);
            var clearColor = ClearsColour(camera.clearFlags) ? camera.backgroundColor : Color.clear;
            cmd.ClearRenderTarget(true, true, clearColor);
        }
        else
        {
            cmd.SetRenderTarget(RenderingData.CameraColorTexture);
            var clearDepth = camera.GetComponent<CameraRenderData>()?.clearDepth ?? true;
            if (clearDepth) cmd.ClearRenderTarget(true, false, Color.clear);
        }
        var gpuProjection = GL.GetGPUProjectionMatrix(data.projection, true);
        cmd.SetViewProjectionMatrices(data.view, gpuProjection);
        var t = Time.time;
        cmd.SetGlobalVector(ShaderProperty.Time, new Vector4(t / 20f, t, t * 2f, t * 3f));
        float w = data.width, h = data.height;
        cmd.SetGlobalVector(ShaderProperty.ScreenParams, new Vector4(w, h, 1f + 1f / w, 1f + 1f / h));
        var p = camera.transform.position;
        cmd.SetGlobalVector(ShaderProperty.WorldSpaceCameraPos, new Vector4(p.x, p.y, p.z, 1f));
        var light = Light.MainDirectional;
        var towardLight = light is null ? RenderSettings.fallbackLightDirection : -light.transform.forward;
        var lightColor = light is null ? Color.white : light.color * light.intensity;
        cmd.SetGlobalVector(ShaderProperty.MainLightDirection, new Vector4(towardLight.x, towardLight.y, towardLight.z, 0f));
        cmd.SetGlobalColor(ShaderProperty.MainLightColor, lightColor);
        cmd.SetGlobalColor(ShaderProperty.AmbientColor, RenderSettings.ambientLight);
        cmd.SetGlobalMatrix(ShaderProperty.PrevViewProj, camera.previousViewProjectionMatrix);
        cmd.SetGlobalMatrix(ShaderProperty.InvViewProj, (gpuProjection * data.view).inverse);
    }

    // The sky is drawn as the background colour.
    internal static bool ClearsColour(CameraClearFlags flags) => flags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox;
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

/// <summary>Copies the camera depth after opaques into the depth-only temporary "_CameraDepthTexture", which shaders then sample.</summary>
internal sealed class DepthCopyPass() : RenderPass("CopyDepth", RenderPassEvent.DepthCopy)
{
    public override void Execute(RenderingData data, CommandBuffer cmd)
    {
        cmd.GetTemporaryRT(RenderingData.CameraDepthTexture, data.width, data.height, 24, Assets.FilterMode.Point, RenderTextureFormat.Depth);
        cmd.CopyDepth(RenderingData.CameraColorTexture, RenderingData.CameraDepthTexture);
    }
}

/// <summary>
/// Ends a camera's frame: the last camera of a stack copies the colour to the base camera's target at its viewport
/// and frees the colour target; every camera frees its depth copy.
/// </summary>
internal sealed class FinalBlitPass(Material opaqueCopy, Material blendedCopy) : RenderPass("FinalBlit", RenderPassEvent.FinalBlit)
{
    public override void Execute(RenderingData data, CommandBuffer cmd)
    {
        if (data.requiresDepthTexture) cmd.ReleaseTemporaryRT(RenderingData.CameraDepthTexture);
        if (!data.isLastInStack || !data.usesIntermediateTexture) return;
        // A camera that does not clear draws over what earlier cameras left in the target.
        var material = SetupPass.ClearsColour(data.baseCamera.clearFlags) ? opaqueCopy : blendedCopy;
        cmd.Blit(RenderingData.CameraColorTexture, RenderTargetIdentifier.CameraTarget, data.pixelRect, material);
        cmd.ReleaseTemporaryRT(RenderingData.CameraColorTexture);
    }
}
