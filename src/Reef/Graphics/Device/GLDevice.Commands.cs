/*
 * Carries out recorded render commands, one RenderCommand at a time, as OpenGL calls. Run switches
 * on the command's kind and passes the larger jobs to the methods below it. Targets and textures
 * named by id are looked up when the command runs: temporaries first, then globals. Binding a
 * target records it in boundFramebuffer, boundWidth and boundHeight, which CopyDepth uses to put
 * the target back after its own binds. Commands that change the target, viewport or shader
 * keywords flush first, so that draws queued earlier are issued under the state they were queued
 * with.
 */
using Reef.Assets;
using Reef.Core;
using Reef.Mathematics;
using Silk.NET.OpenGL;
using Texture = Reef.Assets.Texture;

namespace Reef.Graphics;

public sealed unsafe partial class GLDevice
{
    /// <summary>
    /// Commands depend on the ones run before them, so they must arrive in recorded order. A kind
    /// with no case here does nothing.
    /// </summary>
    private void Run(in RenderCommand c)
    {
        switch (c.Kind)
        {
            case RenderCommandKind.GetTemporaryRT:
                {
                    // Asking again for a name that is still held hands the earlier texture back
                    // first, so a name never holds two temporaries and the old one is not lost.
                    if (temporaries.Remove(c.NameId, out var old)) RenderTexture.ReleaseTemporary(old);
                    var rt = RenderTexture.GetTemporary(c.Descriptor);
                    temporaries[c.NameId] = rt;
                    // The temporary is also published as a global texture, so shaders can sample
                    // it by name. implicitGlobals remembers that this command set the global, not
                    // SetGlobalTexture.
                    globals.SetTexture(c.NameId, rt);
                    implicitGlobals.Add(c.NameId);
                    break;
                }
            case RenderCommandKind.ReleaseTemporaryRT:
                if (temporaries.Remove(c.NameId, out var released))
                {
                    RenderTexture.ReleaseTemporary(released);
                    // The global is cleared only if it still stems from GetTemporaryRT. If
                    // SetGlobalTexture has taken the name over since, Remove returns false and
                    // that texture stays.
                    if (implicitGlobals.Remove(c.NameId)) globals.SetTexture(c.NameId, null);
                }
                break;
            case RenderCommandKind.SetGlobalFloat:
                globals.SetFloat(c.NameId, c.Value.x);
                break;
            case RenderCommandKind.SetGlobalVector:
                globals.SetVector(c.NameId, c.Value);
                break;
            case RenderCommandKind.SetGlobalMatrix:
                // The matrix travels in the command's View field, just as a single float travels
                // in Value.x.
                globals.SetMatrix(c.NameId, c.View);
                break;
            case RenderCommandKind.SetGlobalTexture:
                globals.SetTexture(c.NameId, ResolveTexture(c.Target));
                // From here on the name belongs to the explicit assignment, so releasing a
                // temporary of the same name leaves this global alone.
                implicitGlobals.Remove(c.NameId);
                break;
            case RenderCommandKind.SetRenderTarget:
                Flush();
                BindTarget(c.Target);
                break;
            case RenderCommandKind.SetRenderTargets:
                Flush();
                // Colors holds the colour targets in output order, while Target carries the depth
                // target.
                BindTargets(c.Colors!, c.Target);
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
            case RenderCommandKind.CopyDepth:
                Flush();
                CopyDepth(c);
                break;
            case RenderCommandKind.DrawMesh:
                // View holds the model matrix here. A negative pass is raised to 0, whereas Blit
                // takes a negative pass to mean all passes.
                if (c.Mesh is not null && c.Material is not null) DrawMesh(c.Mesh, c.SubMesh, c.View, c.Material, Math.Max(0, c.Pass), c.Block);
                break;
            case RenderCommandKind.EnableShaderKeyword:
                // The keyword set helps choose the program, so queued draws have to go out before
                // it changes.
                Flush();
                Shader.EnableKeyword(c.Text!);
                break;
            case RenderCommandKind.DisableShaderKeyword:
                Flush();
                Shader.DisableKeyword(c.Text!);
                break;
            case RenderCommandKind.BeginSample:
                // Draws queued before the scope must be issued before the group opens, or a
                // capture would show them inside it.
                Flush();
                // A debug group, so GPU captures show the scope around its draws.
                Gl.PushDebugGroup(DebugSource.DebugSourceApplication, 0, (uint)(c.Text ?? "").Length, c.Text ?? "");
                SampleDepth++;
                break;
            case RenderCommandKind.EndSample:
                // An end without an open scope is dropped, because popping an empty debug group
                // stack is an OpenGL error.
                if (SampleDepth == 0) break;
                Flush();
                Gl.PopDebugGroup();
                SampleDepth--;
                break;
            case RenderCommandKind.SetComputeTexture:
                {
                    if (c.Compute is null || !c.Compute.ValidKernel(c.Kernel)) break;
                    var texture = ResolveTexture(c.Target);
                    // The warning does not stop the assignment. If the kernel then has no texture
                    // at dispatch, a sampler falls back to the global of that name or to white,
                    // and an image uniform ends the dispatch with an error.
                    if (texture is null) Debug.LogWarning("[GLDevice] compute texture " + c.Target + " is not set");
                    c.Compute.SetTexture(c.Kernel, c.NameId, texture);
                    break;
                }
            case RenderCommandKind.SetComputeBuffer:
                c.Compute?.SetBuffer(c.Kernel, c.NameId, c.Buffer);
                break;
            // Integers share the float path: Dispatch casts the value back to the uniform's type,
            // so whole numbers are exact up to 16,777,216.
            case RenderCommandKind.SetComputeFloat:
            case RenderCommandKind.SetComputeInt:
                c.Compute?.SetFloat(c.NameId, c.Value.x);
                break;
            case RenderCommandKind.SetComputeVector:
                c.Compute?.SetVector(c.NameId, c.Value);
                break;
            case RenderCommandKind.SetComputeMatrix:
                c.Compute?.SetMatrix(c.NameId, c.View);
                break;
            case RenderCommandKind.DispatchCompute:
                {
                    // Queued draws go out first, so the kernel finds their results if it reads the
                    // target they draw to.
                    Flush();
                    var (x, y, z) = c.ThreadGroups;
                    if (c.Compute is not null) Dispatch(c.Compute, c.Kernel, x, y, z);
                    break;
                }
            case RenderCommandKind.DrawRenderers:
                if (c.Renderers is null) break;
                // SelectPass reads this tag while the items render. The finally block resets it,
                // so later draws go back to each material's default pass even if an exception
                // escapes.
                DrawPassTag = c.PassTag;
                try
                {
                    DrawItems(c.Renderers);
                }
                finally
                {
                    DrawPassTag = null;
                }
                break;
        }
    }

    private void DrawItems(RendererList list)
    {
        foreach (var item in list.Items)
        {
            // One failing item is logged and the rest of the list is still drawn.
            try
            {
                item.Render(this);
            }
            catch (Exception e)
            {
                Debug.LogException("[GLDevice] drawing " + item + " failed:", e);
            }
        }
        // Flushing here, before control returns to Run, issues the queued draws while DrawPassTag
        // is still set.
        Flush();
    }

    // Framebuffers of MRT bindings, one per combination of attachments, made on first use.
    private readonly List<(uint[] Textures, uint Framebuffer)> attachmentSets = [];

    private void BindTargets(RenderTargetIdentifier[] colors, RenderTargetIdentifier depth)
    {
        // The texture names form the lookup key, with the depth texture in the last slot. Colours
        // 5 and 7 with depth 9 give [5, 7, 9]; without depth they give [5, 7, 0].
        var textures = new uint[colors.Length + 1];
        // These end as the size of the last colour target, and the viewport takes that size.
        int w = 0, h = 0;
        for (var i = 0; i < colors.Length; i++)
        {
            var rt = ResolveTarget(colors[i]);
            // A null target means the window, which cannot be attached beside other textures.
            // Returning here leaves the previous target bound.
            if (rt is null || rt.format == RenderTextureFormat.Depth)
            {
                Debug.LogError("[GLDevice] SetRenderTarget: colour target " + colors[i] + " is not a colour render texture");
                return;
            }
            var gpu = EnsureTarget(rt);
            textures[i] = gpu.Id;
            (w, h) = (gpu.Width, gpu.Height);
        }
        var depthRt = ResolveTarget(depth);
        textures[^1] = depthRt is null ? 0 : EnsureTarget(depthRt).DepthTexture;
        var fbo = 0u;
        foreach (var (set, framebuffer) in attachmentSets)
        {
            // Order counts in the comparison: [5, 7, 9] and [7, 5, 9] are different sets, because
            // the position decides which shader output goes to which texture.
            if (set.AsSpan().SequenceEqual(textures))
            {
                fbo = framebuffer;
                break;
            }
        }
        if (fbo == 0)
        {
            fbo = Gl.GenFramebuffer();
            Gl.BindFramebuffer(FramebufferTarget.Framebuffer, fbo);
            // A new framebuffer object draws to attachment 0 alone, so output i has to be mapped
            // to attachment i explicitly. The mapping is stored in the framebuffer and needs no
            // repeat on a cache hit.
            var buffers = new GLEnum[colors.Length];
            for (var i = 0; i < colors.Length; i++)
            {
                Gl.FramebufferTexture2D(FramebufferTarget.Framebuffer, FramebufferAttachment.ColorAttachment0 + i, TextureTarget.Texture2D, textures[i], 0);
                buffers[i] = GLEnum.ColorAttachment0 + i;
            }
            if (textures[^1] != 0)
                Gl.FramebufferTexture2D(FramebufferTarget.Framebuffer, FramebufferAttachment.DepthStencilAttachment, TextureTarget.Texture2D, textures[^1], 0);
            fixed (GLEnum* p = buffers)
            {
                Gl.DrawBuffers((uint)buffers.Length, p);
            }
            var status = Gl.CheckFramebufferStatus(FramebufferTarget.Framebuffer);
            // An incomplete framebuffer is logged but still cached and bound, so the message
            // appears when the combination is first made, not at each bind.
            if (status != GLEnum.FramebufferComplete) Debug.LogError("[GLDevice] multiple render targets are incomplete: " + status);
            attachmentSets.Add((textures, fbo));
        }
        boundFramebuffer = fbo;
        (boundWidth, boundHeight) = (w, h);
        Gl.BindFramebuffer(FramebufferTarget.Framebuffer, fbo);
        Gl.Viewport(0, 0, (uint)w, (uint)h);
        // An earlier SetViewport may have left the scissor on, and its rectangle would cut off
        // clears and draws on the new target.
        Gl.Disable(EnableCap.ScissorTest);
    }

    // A deleted texture invalidates every MRT framebuffer that attached it.
    private void ForgetAttachmentSets(GpuTarget target)
    {
        // Entries must go because OpenGL may give a deleted texture's name to a new one, which
        // would then match a stale set. Walking backwards keeps the remaining indices right after
        // RemoveAt.
        for (var i = attachmentSets.Count - 1; i >= 0; i--)
        {
            var (set, fbo) = attachmentSets[i];
            // The zero check matters: 0 in the last slot means no depth, so a target without depth
            // would otherwise match every set that has none.
            if (Array.IndexOf(set, target.Id) < 0 && (target.DepthTexture == 0 || Array.IndexOf(set, target.DepthTexture) < 0)) continue;
            // Deleting the bound framebuffer makes OpenGL fall back to framebuffer 0, and the
            // field has to follow.
            if (fbo == boundFramebuffer) boundFramebuffer = 0;
            Gl.DeleteFramebuffer(fbo);
            attachmentSets.RemoveAt(i);
        }
    }

    private void CopyDepth(in RenderCommand c)
    {
        var source = ResolveTarget(c.Source);
        var dest = ResolveTarget(c.Target);
        // Both sides must be render textures that have a depth buffer or are depth textures
        // themselves. The window resolves to null and is refused.
        if (source is null || dest is null || source.depth <= 0 && source.format != RenderTextureFormat.Depth
            || dest.depth <= 0 && dest.format != RenderTextureFormat.Depth)
        {
            Debug.LogWarning("[GLDevice] CopyDepth: " + c.Source + " -> " + c.Target + " needs two render textures with depth");
            return;
        }
        var from = EnsureTarget(source);
        var to = EnsureTarget(dest);
        Gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, from.Framebuffer);
        Gl.BindFramebuffer(FramebufferTarget.DrawFramebuffer, to.Framebuffer);
        // The scissor also limits framebuffer blits, so it has to be off for the whole depth area
        // to be copied.
        Gl.Disable(EnableCap.ScissorTest);
        // OpenGL allows only nearest filtering for depth. The two sizes may differ, in which case
        // the depth is scaled.
        Gl.BlitFramebuffer(0, 0, from.Width, from.Height, 0, 0, to.Width, to.Height, (uint)ClearBufferMask.DepthBufferBit, BlitFramebufferFilter.Nearest);
        // Binding to Framebuffer resets both the read and the draw side. Drawing goes on in the
        // earlier target with a full-size viewport and no scissor, so a rectangle from SetViewport
        // must be set again.
        Gl.BindFramebuffer(FramebufferTarget.Framebuffer, boundFramebuffer);
        Gl.Viewport(0, 0, (uint)boundWidth, (uint)boundHeight);
    }

    /// <summary>Open profiling scopes (tests check they balance).</summary>
    internal int SampleDepth { get; private set; }

    private void BindTarget(RenderTargetIdentifier id)
    {
        var texture = ResolveTarget(id);
        if (texture is null)
        {
            // Null stands for the window: framebuffer 0, sized by BackbufferSize.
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
        // A negative size becomes 0, because the cast to uint would turn -3 into 4,294,967,293.
        // Rounding sends halves to the even number, so 0.5 gives 0 and 1.5 gives 2.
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
            // Clears obey the colour mask, and a pass drawn earlier may have left channels
            // switched off.
            Gl.ColorMask(true, true, true, true);
            Gl.ClearColor(c.Value.x, c.Value.y, c.Value.z, c.Value.w);
            mask |= ClearBufferMask.ColorBufferBit;
        }
        if (c.ClearDepth)
        {
            // With depth writes off, the clear would leave the depth buffer as it was. Stencil is
            // cleared together with depth.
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
        // The target is bound only once the source is known, so a failed blit leaves the current
        // target alone. After a successful one, the new target stays bound for later commands.
        BindTarget(c.Target);
        if (c.HasViewport) SetViewport(c.Viewport);
        var material = c.Material ?? blitMaterial;
        // With a material of three passes, -1 runs passes 0, 1 and 2, 1 runs just that pass, and 5
        // runs none because the loop also stops at passCount.
        var first = c.Pass < 0 ? 0 : c.Pass;
        var last = c.Pass < 0 ? material.passCount - 1 : c.Pass;
        // The draw is three vertices without vertex data, so the vertex shader has to derive their
        // positions from the vertex index. A vertex array must be bound even so.
        Gl.BindVertexArray(emptyVao);
        for (var p = first; p <= last && p < material.passCount; p++)
        {
            var pass = material.shader.GetPass(p);
            var program = Program(pass, material.VariantMask(pass));
            // A pass without a usable program is skipped, and the passes after it still run.
            if (program is null) continue;
            Gl.UseProgram(program.Id);
            ApplyState(pass.State);
            BindUniforms(program, material, source);
            Gl.DrawArrays(Silk.NET.OpenGL.PrimitiveType.Triangles, 0, 3);
            DrawCalls++;
        }
    }

    /// <summary>The render texture a target names: null for the window.</summary>
    private RenderTexture? ResolveTarget(RenderTargetIdentifier id)
    {
        if (id.Texture is not null) return id.Texture;
        if (id.AnyTexture is not null)
        {
            Debug.LogWarning("[GLDevice] " + id.AnyTexture.name + " is not a render texture; drawing to the camera target");
            return cameraTarget;
        }
        // An id with neither a texture nor a name falls through to the camera target without a
        // warning.
        if (id.NameId >= 0)
        {
            if (temporaries.TryGetValue(id.NameId, out var rt)) return rt;
            // A global counts only if it is a render texture. Other textures cannot be drawn to,
            // so they end in the warning and the camera target.
            if (globals.TryGetTexture(id.NameId, out var t) && t is RenderTexture grt) return grt;
            Debug.LogWarning("[GLDevice] no target named " + Shader.PropertyName(id.NameId) + "; drawing to the camera target");
        }
        return cameraTarget;
    }

    /// <summary>
    /// Reading is looser than drawing: every kind of texture is accepted. An unknown name gives
    /// null, not the camera target, so that the caller can decide what to do.
    /// </summary>
    private Texture? ResolveTexture(RenderTargetIdentifier id)
    {
        if (id.AnyTexture is not null) return id.AnyTexture;
        if (id.NameId >= 0)
        {
            if (temporaries.TryGetValue(id.NameId, out var rt)) return rt;
            return globals.TryGetTexture(id.NameId, out var t) ? t : null;
        }
        return cameraTarget;
    }
}
