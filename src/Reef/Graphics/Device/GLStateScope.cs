/*
 * Snapshots GL state with Capture, which returns it by value, and writes it back with Restore, so
 * raw GL drawing can run in between without disturbing raylib. Both calls need the same context
 * current on the calling thread, and Restore belongs after the raw work. State outside the
 * captured set, such as textures bound to units other than 0, is not put back.
 */
using Silk.NET.OpenGL;

namespace Reef.Graphics;

/// <summary>
/// The GL state raylib's own drawing relies on, captured before the engine's raw GL work and put back after it:
/// framebuffers, viewport, scissor, blend, colour mask, cull face, depth, program, vertex array and texture.
/// </summary>
internal unsafe struct GLStateScope
{
    /// <summary>
    /// GL reports object names as signed integers, so these stay int and are cast to uint when
    /// bound again.
    /// </summary>
    private int drawFramebuffer, readFramebuffer, program, vertexArray, arrayBuffer, activeTexture, texture2D;
    /// <summary>
    /// Fixed buffers sit inline in the struct, so a snapshot needs no heap allocation.
    /// </summary>
    private fixed int viewport[4];
    private fixed int scissorBox[4];
    private fixed byte colorMask[4];
    private bool scissor, blend, cull, depthTest, depthMask;
    private int blendSrcRgb, blendDstRgb, blendSrcAlpha, blendDstAlpha, blendEqRgb, blendEqAlpha, cullMode;

    public static GLStateScope Capture(Silk.NET.OpenGL.GL gl)
    {
        var s = new GLStateScope();
        gl.GetInteger(GetPName.DrawFramebufferBinding, out s.drawFramebuffer);
        gl.GetInteger(GetPName.ReadFramebufferBinding, out s.readFramebuffer);
        gl.GetInteger(GetPName.CurrentProgram, out s.program);
        gl.GetInteger(GetPName.VertexArrayBinding, out s.vertexArray);
        gl.GetInteger(GetPName.ArrayBufferBinding, out s.arrayBuffer);
        gl.GetInteger(GetPName.ActiveTexture, out s.activeTexture);
        // A 2D texture binding belongs to a unit, so the active unit is saved first and unit 0 is
        // then selected for the query. If unit 3 was active, activeTexture holds unit 3 while
        // texture2D holds unit 0's texture. Capture leaves unit 0 active.
        gl.ActiveTexture(TextureUnit.Texture0);
        gl.GetInteger(GetPName.TextureBinding2D, out s.texture2D);
        gl.GetInteger(GetPName.Viewport, s.viewport);
        gl.GetInteger(GetPName.ScissorBox, s.scissorBox);
        // GL writes one byte per channel here, in red, green, blue, alpha order, filling the
        // four-byte buffer.
        gl.GetBoolean(GetPName.ColorWritemask, (bool*)s.colorMask);
        s.scissor = gl.IsEnabled(EnableCap.ScissorTest);
        s.blend = gl.IsEnabled(EnableCap.Blend);
        s.cull = gl.IsEnabled(EnableCap.CullFace);
        s.depthTest = gl.IsEnabled(EnableCap.DepthTest);
        gl.GetBoolean(GetPName.DepthWritemask, out s.depthMask);
        gl.GetInteger(GetPName.BlendSrcRgb, out s.blendSrcRgb);
        gl.GetInteger(GetPName.BlendDstRgb, out s.blendDstRgb);
        gl.GetInteger(GetPName.BlendSrcAlpha, out s.blendSrcAlpha);
        gl.GetInteger(GetPName.BlendDstAlpha, out s.blendDstAlpha);
        gl.GetInteger(GetPName.BlendEquationRgb, out s.blendEqRgb);
        gl.GetInteger(GetPName.BlendEquationAlpha, out s.blendEqAlpha);
        gl.GetInteger(GetPName.CullFaceMode, out s.cullMode);
        return s;
    }

    public readonly void Restore(Silk.NET.OpenGL.GL gl)
    {
        gl.BindFramebuffer(FramebufferTarget.DrawFramebuffer, (uint)drawFramebuffer);
        gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, (uint)readFramebuffer);
        gl.UseProgram((uint)program);
        gl.BindVertexArray((uint)vertexArray);
        // The array buffer binding is not part of vertex array state, so it needs its own call;
        // the element buffer binding comes back with the vertex array.
        gl.BindBuffer(BufferTargetARB.ArrayBuffer, (uint)arrayBuffer);
        // Unit 0 must be active before the bind, or the texture would land on another unit; the
        // saved unit is selected again only afterwards.
        gl.ActiveTexture(TextureUnit.Texture0);
        gl.BindTexture(TextureTarget.Texture2D, (uint)texture2D);
        gl.ActiveTexture((TextureUnit)activeTexture);
        gl.Viewport(viewport[0], viewport[1], (uint)viewport[2], (uint)viewport[3]);
        gl.Scissor(scissorBox[0], scissorBox[1], (uint)scissorBox[2], (uint)scissorBox[3]);
        gl.ColorMask(colorMask[0] != 0, colorMask[1] != 0, colorMask[2] != 0, colorMask[3] != 0);
        Toggle(gl, EnableCap.ScissorTest, scissor);
        Toggle(gl, EnableCap.Blend, blend);
        Toggle(gl, EnableCap.CullFace, cull);
        Toggle(gl, EnableCap.DepthTest, depthTest);
        gl.DepthMask(depthMask);
        // Blend factors and equations are restored even when blending is off, since GL keeps them
        // for the next time it is enabled.
        gl.BlendFuncSeparate((BlendingFactor)blendSrcRgb, (BlendingFactor)blendDstRgb, (BlendingFactor)blendSrcAlpha, (BlendingFactor)blendDstAlpha);
        gl.BlendEquationSeparate((BlendEquationModeEXT)blendEqRgb, (BlendEquationModeEXT)blendEqAlpha);
        gl.CullFace((TriangleFace)cullMode);
    }

    private static void Toggle(Silk.NET.OpenGL.GL gl, EnableCap cap, bool on)
    {
        if (on) gl.Enable(cap);
        else gl.Disable(cap);
    }
}
