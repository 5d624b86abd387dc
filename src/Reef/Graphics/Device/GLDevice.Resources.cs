/*
 * Turns engine assets into GL objects and sets the state a draw needs: textures and render targets
 * are uploaded or allocated on demand, shader passes are compiled into programs, and uniforms and
 * render state are applied before drawing. GPU copies hang off each asset's GpuState and are
 * listed in owned for later freeing, while programs are cached by pass and variant. For a draw,
 * Flush calls Program, makes the result current, then calls ApplyState and BindUniforms, which
 * reaches TextureName for each sampler and so may upload or create a target in mid-draw. Version
 * numbers on texture and GPU copy decide whether pixels or sampler settings are sent again.
 */
using Reef.Assets;
using Reef.Core;
using Reef.Mathematics;
using Silk.NET.OpenGL;
using Texture = Reef.Assets.Texture;
using TextureWrapMode = Reef.Assets.TextureWrapMode;

namespace Reef.Graphics;

public sealed unsafe partial class GLDevice
{
    /// <summary>The GL texture of a texture, uploading CPU pixels and sampler state when they changed.</summary>
    internal uint TextureName(Texture texture)
    {
        switch (texture)
        {
            case ExternalTexture external:
                return external.GlName;
            case RenderTexture rt:
            {
                var target = EnsureTarget(rt);
                ApplySampler(target, rt);
                return target.Id;
            }
            case Texture2D t2d:
            {
                // The GL name is made on first use and kept in GpuState, so later calls reuse it.
                // Listing it in owned matters: DrainReleased deletes only what it finds there, and
                // Dispose walks the same list.
                if (texture.GpuState is not GpuTexture gpu)
                {
                    gpu = new GpuTexture { Id = Gl.GenTexture(), Owner = texture };
                    texture.GpuState = gpu;
                    owned.Add(gpu);
                }
                if (gpu.ContentVersion != t2d.ContentVersion)
                {
                    Gl.BindTexture(TextureTarget.Texture2D, gpu.Id);
                    // Rows are tightly packed on the CPU side. With GL's default alignment of 4,
                    // an R8 image 5 pixels wide would be read as 8 bytes per row, skewing the
                    // picture and running past the array.
                    Gl.PixelStore(PixelStoreParameter.UnpackAlignment, 1);
                    // Level 0 is the only one uploaded. Capping the range here keeps the texture
                    // complete even while GL's default mipmapped filter is still set.
                    Gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMaxLevel, 0);
                    Upload(t2d, gpu);
                    gpu.ContentVersion = t2d.ContentVersion;
                    gpu.Width = t2d.width;
                    gpu.Height = t2d.height;
                    // Forgets the recorded sampler version after an upload, so ApplySampler sends
                    // filter and wrap again when the texture's own version is not 0.
                    gpu.SamplerVersion = 0;
                }
                ApplySampler(gpu, texture);
                return gpu.Id;
            }
            // Null also lands here, so a caller gets a usable texture name rather than 0.
            default:
                return TextureName(Texture2D.whiteTexture);
        }
    }

    /// <summary>
    /// Writes to whatever is bound to the 2D target, so the caller must bind the texture and set
    /// the unpack alignment first. Each TexImage2D call respecifies level 0 entirely, which lets
    /// size and format change under the same GL name. The format chosen is recorded in ImageFormat.
    /// </summary>
    private void Upload(Texture2D t2d, GpuTexture gpu)
    {
        uint w = (uint)t2d.width, h = (uint)t2d.height;
        switch (t2d.format)
        {
            case TextureFormat.R8:
            {
                // The CPU copy holds four bytes per pixel even for a one-channel format, so red is
                // picked out with a stride of 4: pixel 3 comes from index 12.
                var rgba = t2d.RawPixels;
                var red = new byte[t2d.width * t2d.height];
                for (var i = 0; i < red.Length; i++) red[i] = rgba[i * 4];
                fixed (byte* p = red) Gl.TexImage2D(TextureTarget.Texture2D, 0, InternalFormat.R8, w, h, 0, PixelFormat.Red, PixelType.UnsignedByte, p);
                gpu.ImageFormat = InternalFormat.R8;
                break;
            }
            case TextureFormat.RFloat:
            {
                var values = t2d.RawValues;
                var red = new float[t2d.width * t2d.height];
                for (var i = 0; i < red.Length; i++) red[i] = values[i * 4];
                fixed (float* p = red) Gl.TexImage2D(TextureTarget.Texture2D, 0, InternalFormat.R32f, w, h, 0, PixelFormat.Red, PixelType.Float, p);
                gpu.ImageFormat = InternalFormat.R32f;
                break;
            }
            // Both formats hand over 32-bit floats; for Rgba16f GL narrows them to half precision
            // while storing.
            case TextureFormat.RGBAFloat or TextureFormat.RGBAHalf:
            {
                var internalFormat = t2d.format == TextureFormat.RGBAFloat ? InternalFormat.Rgba32f : InternalFormat.Rgba16f;
                fixed (float* p = t2d.RawValues) Gl.TexImage2D(TextureTarget.Texture2D, 0, internalFormat, w, h, 0, PixelFormat.Rgba, PixelType.Float, p);
                gpu.ImageFormat = internalFormat;
                break;
            }
            default:
                fixed (byte* p = t2d.RawPixels) Gl.TexImage2D(TextureTarget.Texture2D, 0, InternalFormat.Rgba8, w, h, 0, PixelFormat.Rgba, PixelType.UnsignedByte, p);
                gpu.ImageFormat = InternalFormat.Rgba8;
                break;
        }
    }

    /// <summary>The framebuffer of a render texture, made on first use.</summary>
    internal GpuTarget EnsureTarget(RenderTexture rt)
    {
        // An existing target is returned without comparing its size or format with the render
        // texture's. A change in those takes effect only once GpuState has been cleared, as
        // ReleaseTarget does.
        if (rt.GpuState is GpuTarget existing) return existing;
        var gpu = new GpuTarget { Owner = rt, Width = rt.width, Height = rt.height, ContentVersion = rt.ContentVersion };
        gpu.Framebuffer = Gl.GenFramebuffer();
        Gl.BindFramebuffer(FramebufferTarget.Framebuffer, gpu.Framebuffer);
        var depthOnly = rt.format == RenderTextureFormat.Depth;
        if (!depthOnly)
        {
            var f = TargetFormats.Of(rt.format);
            gpu.Id = Gl.GenTexture();
            gpu.ImageFormat = f.Internal;
            Gl.BindTexture(TextureTarget.Texture2D, gpu.Id);
            // A null pointer allocates storage without filling it, so the contents are undefined
            // until something clears or draws to the target.
            Gl.TexImage2D(TextureTarget.Texture2D, 0, f.Internal, (uint)rt.width, (uint)rt.height, 0, f.Format, f.Type, null);
            Gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMaxLevel, 0);
            Gl.FramebufferTexture2D(FramebufferTarget.Framebuffer, FramebufferAttachment.ColorAttachment0, TextureTarget.Texture2D, gpu.Id, 0);
        }
        // The value of depth only switches the attachment on: 16 and 24 both give 24 bits of depth
        // plus 8 of stencil. A depth-only format gets the attachment even when depth is 0.
        if (rt.depth > 0 || depthOnly)
        {
            // A texture rather than a renderbuffer, so passes can sample the camera depth.
            gpu.DepthTexture = Gl.GenTexture();
            Gl.BindTexture(TextureTarget.Texture2D, gpu.DepthTexture);
            Gl.TexImage2D(TextureTarget.Texture2D, 0, InternalFormat.Depth24Stencil8, (uint)rt.width, (uint)rt.height, 0,
                PixelFormat.DepthStencil, PixelType.UnsignedInt248, null);
            // Set by hand because ApplySampler works on the texture in Id, which for a colour
            // target is the colour texture. A depth-only target shares one texture for both, so
            // ApplySampler can replace these settings there.
            Gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMinFilter, (int)GLEnum.Nearest);
            Gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMagFilter, (int)GLEnum.Nearest);
            Gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapS, (int)GLEnum.ClampToEdge);
            Gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapT, (int)GLEnum.ClampToEdge);
            Gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMaxLevel, 0);
            Gl.FramebufferTexture2D(FramebufferTarget.Framebuffer, FramebufferAttachment.DepthStencilAttachment, TextureTarget.Texture2D,
                gpu.DepthTexture, 0);
        }
        if (depthOnly)
        {
            // With no colour attachment, the draw and read buffers must not name one, or GL may
            // report the framebuffer as incomplete.
            Gl.DrawBuffer(DrawBufferMode.None);
            Gl.ReadBuffer(ReadBufferMode.None);
            // Sampling a depth-only target reads its depth.
            gpu.Id = gpu.DepthTexture;
        }
        // An incomplete target is logged but still cached and returned, so the message appears
        // once per creation rather than on each use.
        var status = Gl.CheckFramebufferStatus(FramebufferTarget.Framebuffer);
        if (status != GLEnum.FramebufferComplete) Debug.LogError("[GLDevice] render texture " + rt.name + " is incomplete: " + status);
        // Creation can happen in the middle of a draw, when a sampler refers to a target not used
        // before. Without rebinding, that draw would go into the new framebuffer.
        Gl.BindFramebuffer(FramebufferTarget.Framebuffer, boundFramebuffer);
        rt.GpuState = gpu;
        owned.Add(gpu);
        return gpu;
    }

    /// <summary>Frees a render texture's GL objects.</summary>
    internal void ReleaseTarget(RenderTexture rt)
    {
        // A render texture that was never used has nothing to free. Otherwise Delete frees the
        // framebuffer with its textures, and clearing GpuState makes the next EnsureTarget build a
        // new set.
        if (rt.GpuState is not GpuTarget gpu) return;
        Delete(gpu);
        owned.Remove(gpu);
        rt.GpuState = null;
    }

    /// <summary>
    /// Skips the GL calls while the versions match. Otherwise it binds the texture on the active
    /// unit and leaves it bound, so callers must not count on the previous binding there. Neither
    /// filter uses mipmaps, in line with the single level that is allocated.
    /// </summary>
    private void ApplySampler(GpuTexture gpu, Texture texture)
    {
        if (gpu.SamplerVersion == texture.SamplerVersion) return;
        Gl.BindTexture(TextureTarget.Texture2D, gpu.Id);
        var filter = texture.filterMode == FilterMode.Point ? (int)GLEnum.Nearest : (int)GLEnum.Linear;
        var wrap = texture.wrapMode switch
        {
            TextureWrapMode.Repeat => (int)GLEnum.Repeat,
            TextureWrapMode.Mirror => (int)GLEnum.MirroredRepeat,
            _ => (int)GLEnum.ClampToEdge,
        };
        Gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMinFilter, filter);
        Gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMagFilter, filter);
        Gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapS, wrap);
        Gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapT, wrap);
        gpu.SamplerVersion = texture.SamplerVersion;
    }

    /// <summary>The linked program of a pass's variant, compiled on first use; null (logged once) when it does not compile.</summary>
    internal GpuProgram? Program(ShaderPass pass, uint variant = 0)
    {
        // A null entry is a hit too: a variant that failed is not compiled or logged again.
        if (programs.TryGetValue((pass, variant), out var cached)) return cached;
        var defines = Defines(pass.Keywords, variant);
        var vs = CompileStage(ShaderType.VertexShader, WithDefines(pass.VertexSource, defines), pass.Name);
        // A failed vertex stage skips the fragment stage, and the 0 passed on tells Link to give
        // up and delete whatever did compile.
        var fs = vs == 0 ? 0 : CompileStage(ShaderType.FragmentShader, WithDefines(pass.FragmentSource, defines), pass.Name);
        var program = Link(pass.Name, vs, fs);
        // The flag belongs to the pass as a whole, so one failing variant sets it even when others
        // link.
        if (program is null) pass.Broken = true;
        programs[(pass, variant)] = program;
        return program;
    }

    /// <summary>
    /// Bit i of the variant switches on keyword i. With keywords A, B and C, variant 5 (binary 101)
    /// defines A and C. Shift counts wrap at 32, so the mask can tell apart 32 keywords at most.
    /// </summary>
    private static string Defines(IReadOnlyList<string> keywords, uint variant)
    {
        if (variant == 0) return "";
        var text = new System.Text.StringBuilder();
        for (var i = 0; i < keywords.Count; i++)
        {
            if ((variant & (1u << i)) != 0) text.Append("#define ").Append(keywords[i]).Append('\n');
        }
        return text.ToString();
    }

    // Defines go right after the #version line, which must stay first.
    private static string WithDefines(string source, string defines)
    {
        if (defines.Length == 0) return source;
        // The insertion point is just past the first newline: for "#version 330" and a newline at
        // index 12, it is 13. Source without a version line takes the defines at the very start.
        var at = source.StartsWith("#version", StringComparison.Ordinal) ? source.IndexOf('\n') + 1 : 0;
        // Here the version line is the whole source and has no newline, so IndexOf gave -1 and the
        // sum is 0. One is added to keep the directive on its own line.
        if (at <= 0 && source.StartsWith("#version", StringComparison.Ordinal)) return source + "\n" + defines;
        return source[..at] + defines + source[at..];
    }

    /// <summary>
    /// Takes over the stages: they are deleted on success and failure alike, so callers must not
    /// use them afterwards.
    /// </summary>
    private GpuProgram? Link(string name, params uint[] stages)
    {
        // CompileStage has already logged the reason for a 0, so this path only cleans up.
        if (Array.IndexOf(stages, 0u) >= 0)
        {
            foreach (var stage in stages)
            {
                if (stage != 0) Gl.DeleteShader(stage);
            }
            return null;
        }
        var id = Gl.CreateProgram();
        foreach (var stage in stages) Gl.AttachShader(id, stage);
        Gl.LinkProgram(id);
        foreach (var stage in stages)
        {
            // A linked program keeps its own code, so the shaders can go. Detaching comes along
            // with deletion because GL holds on to a deleted shader while it is attached.
            Gl.DetachShader(id, stage);
            Gl.DeleteShader(stage);
        }
        Gl.GetProgram(id, ProgramPropertyARB.LinkStatus, out var linked);
        if (linked == 0)
        {
            Debug.LogError("[Shader] pass " + name + " does not link: " + Gl.GetProgramInfoLog(id));
            Gl.DeleteProgram(id);
            return null;
        }
        Gl.GetProgram(id, ProgramPropertyARB.ActiveUniforms, out var count);
        var uniforms = new List<GpuUniform>(count);
        var unit = 0;
        var image = 0;
        for (uint i = 0; i < count; i++)
        {
            var uniformName = Gl.GetActiveUniform(id, i, out _, out UniformType type);
            var location = Gl.GetUniformLocation(id, uniformName);
            // Active uniforms without a location, such as members of uniform blocks, cannot be set
            // through glUniform calls and are left out.
            if (location < 0) continue;
            // Texture units and image units are numbered separately in GL, hence two counters. A
            // sampler, an image and another sampler get 0, 0 and 1; other types get -1.
            var u = IsSampler(type) ? unit++ : IsImage(type) ? image++ : -1;
            // Links a size vector to its texture: "_MainTex_TexelSize" stores the id of
            // "_MainTex", and BindUniforms then computes the value instead of looking it up. -1
            // marks an ordinary vector.
            var texelOf = type == UniformType.FloatVec4 && uniformName.EndsWith("_TexelSize", StringComparison.Ordinal)
                ? Shader.PropertyToID(uniformName[..^"_TexelSize".Length])
                : -1;
            uniforms.Add(new GpuUniform(location, type, Shader.PropertyToID(uniformName), u, texelOf));
        }
        return new GpuProgram { Id = id, Uniforms = uniforms.ToArray() };
    }

    /// <summary>
    /// Must agree with the sampler case in BindUniforms. A type added only there would be bound
    /// with unit -1, and one added only here would take up a unit without being bound.
    /// </summary>
    private static bool IsSampler(UniformType type) => type is UniformType.Sampler2D or UniformType.Sampler2DShadow;

    // GL_IMAGE_2D, GL_INT_IMAGE_2D, GL_UNSIGNED_INT_IMAGE_2D.
    internal static bool IsImage(UniformType type) => (int)type is 0x904D or 0x9058 or 0x9063;

    /// <summary>
    /// Returns 0 on failure, which GL never uses as a shader name; Program and Link rely on that to
    /// detect a failed stage.
    /// </summary>
    private uint CompileStage(ShaderType type, string source, string passName)
    {
        var id = Gl.CreateShader(type);
        Gl.ShaderSource(id, source);
        Gl.CompileShader(id);
        Gl.GetShader(id, ShaderParameterName.CompileStatus, out var ok);
        if (ok != 0) return id;
        Debug.LogError("[Shader] " + type + " of pass " + passName + " does not compile: " + Gl.GetShaderInfoLog(id));
        Gl.DeleteShader(id);
        return 0;
    }

    /// <summary>
    /// Sets every active uniform of <paramref name="program"/>: from the draw's property block first, then the
    /// material, then the global properties, then the shader's defaults. <paramref name="mainTexture"/> (a
    /// sprite's or a blit's source) stands in for "_MainTex" unless the block names one.
    /// </summary>
    private void BindUniforms(GpuProgram program, Material material, Texture? mainTexture, MaterialPropertyBlock? block = null)
    {
        // The program must already be in use, since glUniform calls act on the current one. Types
        // without a case below, images among them, are not set here.
        foreach (var u in program.Uniforms)
        {
            switch (u.Type)
            {
                case UniformType.Sampler2D or UniformType.Sampler2DShadow:
                {
                    var texture = LookupTexture(material, block, mainTexture, u.PropertyId);
                    // The unit is selected before TextureName runs, because that call may bind
                    // textures to upload or configure them. In this order it can only disturb the
                    // unit about to be overwritten.
                    Gl.ActiveTexture(TextureUnit.Texture0 + u.Unit);
                    Gl.BindTexture(TextureTarget.Texture2D, TextureName(texture ?? Texture2D.whiteTexture));
                    Gl.Uniform1(u.Location, u.Unit);
                    break;
                }
                case UniformType.FloatMat4:
                {
                    Matrix4x4 m;
                    // The two object matrices come from the device's fields, so a block or
                    // material cannot override them. Other matrices fall back to identity without
                    // asking the shader's defaults.
                    if (u.PropertyId == ShaderProperty.ObjectToWorld) m = objectToWorld;
                    else if (u.PropertyId == ShaderProperty.WorldToObject) m = worldToObject;
                    else if ((block is null || !block.TryGetMatrix(u.PropertyId, out m)) && !material.Properties.TryGetMatrix(u.PropertyId, out m)
                        && !globals.TryGetMatrix(u.PropertyId, out m)) m = Matrix4x4.identity;
                    // GL reads 16 consecutive floats from this address in column order, so the
                    // layout of Matrix4x4 must stay column by column starting at m00.
                    Gl.UniformMatrix4(u.Location, 1, false, &m.m00);
                    break;
                }
                case UniformType.FloatVec4:
                {
                    var v = u.TexelOf >= 0 ? TexelSize(LookupTexture(material, block, mainTexture, u.TexelOf)) : LookupVector(material, block, u.PropertyId);
                    Gl.Uniform4(u.Location, v.x, v.y, v.z, v.w);
                    break;
                }
                case UniformType.FloatVec3:
                {
                    var v = LookupVector(material, block, u.PropertyId);
                    Gl.Uniform3(u.Location, v.x, v.y, v.z);
                    break;
                }
                case UniformType.FloatVec2:
                {
                    var v = LookupVector(material, block, u.PropertyId);
                    Gl.Uniform2(u.Location, v.x, v.y);
                    break;
                }
                case UniformType.Float:
                    Gl.Uniform1(u.Location, LookupFloat(material, block, u.PropertyId));
                    break;
                case UniformType.Int or UniformType.Bool:
                    // Integers and booleans are looked up as floats, and the cast drops the
                    // fraction: 2.9 becomes 2.
                    Gl.Uniform1(u.Location, (int)LookupFloat(material, block, u.PropertyId));
                    break;
            }
        }
        // Leaves unit 0 active, so texture binds made after this do not replace the last sampler's
        // texture.
        Gl.ActiveTexture(TextureUnit.Texture0);
    }

    /// <summary>
    /// The passed-in texture ranks below the block but above the material, so a sprite's own image
    /// wins over the one set on its material. Null means nothing was found, and callers then use
    /// the white texture.
    /// </summary>
    private Texture? LookupTexture(Material material, MaterialPropertyBlock? block, Texture? mainTexture, int id)
    {
        Texture? texture = null;
        if (block is not null && block.TryGetTexture(id, out texture)) return texture;
        if (id == ShaderProperty.MainTex && mainTexture is not null) return mainTexture;
        if (material.Properties.TryGetTexture(id, out texture) || globals.TryGetTexture(id, out texture)) return texture;
        return null;
    }

    /// <summary>
    /// Gives one texel's size in UV units, then the size in pixels: 256 by 128 yields (0.00390625,
    /// 0.0078125, 256, 128). Sizes are raised to at least 1 so the division cannot give infinity.
    /// </summary>
    private static Vector4 TexelSize(Texture? texture)
    {
        texture ??= Texture2D.whiteTexture;
        float w = Math.Max(1, texture.width), h = Math.Max(1, texture.height);
        return new Vector4(1f / w, 1f / h, w, h);
    }

    /// <summary>
    /// The first sheet holding the id wins, and later ones are not asked. Vectors of two and three
    /// components come through here as well, with the extra components ignored; an id found nowhere
    /// gives zero.
    /// </summary>
    private Vector4 LookupVector(Material material, MaterialPropertyBlock? block, int id)
    {
        if ((block is not null && block.TryGetVector(id, out var v)) || material.Properties.TryGetVector(id, out v) || globals.TryGetVector(id, out v)
            || material.shader.Defaults.TryGetVector(id, out v)) return v;
        return default;
    }

    private float LookupFloat(Material material, MaterialPropertyBlock? block, int id)
    {
        if ((block is not null && block.TryGetFloat(id, out var f)) || material.Properties.TryGetFloat(id, out f) || globals.TryGetFloat(id, out f)
            || material.shader.Defaults.TryGetFloat(id, out f)) return f;
        return 0f;
    }

    /// <summary>
    /// Sets blending, depth, colour mask and culling together, so a pass does not depend on what
    /// the previous draw left behind.
    /// </summary>
    private void ApplyState(RenderState state)
    {
        switch (state.Blend)
        {
            case BlendMode.Off:
                Gl.Disable(EnableCap.Blend);
                break;
            case BlendMode.Alpha:
                Gl.Enable(EnableCap.Blend);
                Gl.BlendEquation(BlendEquationModeEXT.FuncAdd);
                // Alpha has its own factors so that coverage accumulates: 0.5 drawn over 0.5 gives
                // 0.5 + 0.5 * 0.5 = 0.75. Using SrcAlpha for it too would give 0.5 and make a
                // render target too transparent.
                Gl.BlendFuncSeparate(BlendingFactor.SrcAlpha, BlendingFactor.OneMinusSrcAlpha, BlendingFactor.One, BlendingFactor.OneMinusSrcAlpha);
                break;
            case BlendMode.Premultiplied:
                Gl.Enable(EnableCap.Blend);
                Gl.BlendEquation(BlendEquationModeEXT.FuncAdd);
                // The colour is expected to be multiplied by its alpha already, so the source is
                // added at full weight.
                Gl.BlendFunc(BlendingFactor.One, BlendingFactor.OneMinusSrcAlpha);
                break;
            case BlendMode.Additive:
                Gl.Enable(EnableCap.Blend);
                Gl.BlendEquation(BlendEquationModeEXT.FuncAdd);
                Gl.BlendFunc(BlendingFactor.SrcAlpha, BlendingFactor.One);
                break;
        }
        if (state.DepthTest)
        {
            Gl.Enable(EnableCap.DepthTest);
            // GL writes no depth while the test is disabled, whatever the depth mask says. Always
            // therefore keeps the test on and lets all fragments pass, so depth can still be
            // written. Lequal lets a later pass draw the same geometry again at equal depth.
            Gl.DepthFunc(state.Always ? DepthFunction.Always : DepthFunction.Lequal);
        }
        else
        {
            Gl.Disable(EnableCap.DepthTest);
        }
        Gl.DepthMask(state.DepthWrite);
        Gl.ColorMask(true, true, true, true);
        if (state.Cull == CullMode.Off)
        {
            Gl.Disable(EnableCap.CullFace);
        }
        else
        {
            Gl.Enable(EnableCap.CullFace);
            // Which side counts as front depends on the clockwise winding set in BeginFrameWork,
            // so changing it there swaps what is culled here.
            Gl.CullFace(state.Cull == CullMode.Front ? TriangleFace.Front : TriangleFace.Back);
        }
    }
}
