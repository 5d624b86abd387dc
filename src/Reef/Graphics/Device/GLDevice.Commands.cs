using Reef.Assets;
using Reef.Core;
using Reef.Mathematics;
using Silk.NET.OpenGL;
using Texture = Reef.Assets.Texture;

namespace Reef.Graphics;

public sealed unsafe partial class GLDevice
{
    private void Run(in RenderCommand c)
    {
        switch (c.Kind)
        {
            case RenderCommandKind.GetTemporaryRT:
            {
                if (temporaries.Remove(c.NameId, out var old)) RenderTexture.ReleaseTemporary(old);
                var d = c.Descriptor;
                var rt = RenderTexture.GetTemporary(d.Width, d.Height, d.DepthBits, d.Format);
                rt.filterMode = d.Filter;
                temporaries[c.NameId] = rt;
                globals.SetTexture(c.NameId, rt);
                break;
            }
            case RenderCommandKind.ReleaseTemporaryRT:
                if (temporaries.Remove(c.NameId, out var released))
                {
                    RenderTexture.ReleaseTemporary(released);
                    globals.SetTexture(c.NameId, null);
                }
                break;
            case RenderCommandKind.SetGlobalFloat:
                globals.SetFloat(c.NameId, c.Value.x);
                break;
            case RenderCommandKind.SetGlobalVector:
                globals.SetVector(c.NameId, c.Value);
                break;
            case RenderCommandKind.SetGlobalMatrix:
                globals.SetMatrix(c.NameId, c.View);
                break;
            case RenderCommandKind.SetGlobalTexture:
                globals.SetTexture(c.NameId, ResolveTexture(c.Target));
                break;
            case RenderCommandKind.SetRenderTarget:
                Flush();
                BindTarget(c.Target);
                break;
            case RenderCommandKind.SetViewport:
                Flush();
                SetViewport(c.Viewport);
                break;
            case RenderCommandKind.ClearRenderTarget:
                Flush();
                Clear(c);
                break;
            case RenderCommandKind.SetViewProjectionMatrices:
                SetViewProjection(c.View, c.Projection);
                break;
            case RenderCommandKind.Blit:
                Flush();
                Blit(c);
                break;
            case RenderCommandKind.DrawRenderers:
                if (c.Renderers is null) break;
                foreach (var item in c.Renderers.Items)
                {
                    try
                    {
                        item.Render(this);
                    }
                    catch (Exception e)
                    {
                        Debug.LogException("[GLDevice] drawing " + item + " failed:", e);
                    }
                }
                Flush();
                break;
        }
    }

    private void BindTarget(RenderTargetIdentifier id)
    {
        var texture = ResolveTarget(id);
        if (texture is null)
        {
            boundFramebuffer = 0;
            (boundWidth, boundHeight) = BackbufferSize;
        }
        else
        {
            var gpu = EnsureTarget(texture);
            boundFramebuffer = gpu.Framebuffer;
            boundWidth = gpu.Width;
            boundHeight = gpu.Height;
        }
        Gl.BindFramebuffer(FramebufferTarget.Framebuffer, boundFramebuffer);
        Gl.Viewport(0, 0, (uint)boundWidth, (uint)boundHeight);
        Gl.Disable(EnableCap.ScissorTest);
    }

    private void SetViewport(Rect r)
    {
        var x = (int)MathF.Round(r.x);
        var y = (int)MathF.Round(r.y);
        var w = Math.Max(0, (int)MathF.Round(r.width));
        var h = Math.Max(0, (int)MathF.Round(r.height));
        Gl.Viewport(x, y, (uint)w, (uint)h);
        // Clears ignore the viewport; the scissor keeps them inside it too.
        Gl.Enable(EnableCap.ScissorTest);
        Gl.Scissor(x, y, (uint)w, (uint)h);
    }

    private void Clear(in RenderCommand c)
    {
        ClearBufferMask mask = 0;
        if (c.ClearColor)
        {
            Gl.ColorMask(true, true, true, true);
            Gl.ClearColor(c.Value.x, c.Value.y, c.Value.z, c.Value.w);
            mask |= ClearBufferMask.ColorBufferBit;
        }
        if (c.ClearDepth)
        {
            Gl.DepthMask(true);
            Gl.ClearDepth(c.Depth);
            mask |= ClearBufferMask.DepthBufferBit | ClearBufferMask.StencilBufferBit;
        }
        if (mask != 0) Gl.Clear(mask);
    }

    private void Blit(in RenderCommand c)
    {
        var source = ResolveTexture(c.Source);
        if (source is null)
        {
            Debug.LogWarning("[GLDevice] Blit: source " + c.Source + " is not a texture");
            return;
        }
        BindTarget(c.Target);
        if (c.HasViewport) SetViewport(c.Viewport);
        var material = c.Material ?? blitMaterial;
        var first = c.Pass < 0 ? 0 : c.Pass;
        var last = c.Pass < 0 ? material.passCount - 1 : c.Pass;
        Gl.BindVertexArray(emptyVao);
        for (var p = first; p <= last && p < material.passCount; p++)
        {
            var pass = material.shader.GetPass(p);
            var program = Program(pass);
            if (program is null) continue;
            Gl.UseProgram(program.Id);
            ApplyState(pass.State);
            BindUniforms(program, material, source);
            Gl.DrawArrays(PrimitiveType.Triangles, 0, 3);
            DrawCalls++;
        }
    }

    /// <summary>The render texture a target names: null for the window.</summary>
    private RenderTexture? ResolveTarget(RenderTargetIdentifier id)
    {
        if (id.Texture is not null) return id.Texture;
        if (id.NameId >= 0)
        {
            if (temporaries.TryGetValue(id.NameId, out var rt)) return rt;
            if (globals.TryGetTexture(id.NameId, out var t) && t is RenderTexture grt) return grt;
            Debug.LogWarning("[GLDevice] no target named " + Shader.PropertyName(id.NameId) + "; drawing to the camera target");
        }
        return cameraTarget;
    }

    private Texture? ResolveTexture(RenderTargetIdentifier id)
    {
        if (id.Texture is not null) return id.Texture;
        if (id.NameId >= 0)
        {
            if (temporaries.TryGetValue(id.NameId, out var rt)) return rt;
            return globals.TryGetTexture(id.NameId, out var t) ? t : null;
        }
        return cameraTarget;
    }
}
