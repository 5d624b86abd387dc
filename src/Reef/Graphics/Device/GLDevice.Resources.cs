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
                if (texture.GpuState is not GpuTexture gpu)
                {
                    gpu = new GpuTexture { Id = Gl.GenTexture() };
                    texture.GpuState = gpu;
                    owned.Add(gpu);
                }
                if (gpu.ContentVersion != t2d.ContentVersion)
                {
                    Gl.BindTexture(TextureTarget.Texture2D, gpu.Id);
                    Gl.PixelStore(PixelStoreParameter.UnpackAlignment, 1);
                    fixed (byte* p = t2d.RawPixels)
                    {
                        Gl.TexImage2D(TextureTarget.Texture2D, 0, InternalFormat.Rgba8, (uint)t2d.width, (uint)t2d.height, 0,
                            PixelFormat.Rgba, PixelType.UnsignedByte, p);
                    }
                    gpu.ContentVersion = t2d.ContentVersion;
                    gpu.Width = t2d.width;
                    gpu.Height = t2d.height;
                    gpu.SamplerVersion = 0;
                }
                ApplySampler(gpu, texture);
                return gpu.Id;
            }
            default:
                return TextureName(Texture2D.whiteTexture);
        }
    }

    /// <summary>The framebuffer of a render texture, made on first use.</summary>
    internal GpuTarget EnsureTarget(RenderTexture rt)
    {
        if (rt.GpuState is GpuTarget existing) return existing;
        var gpu = new GpuTarget { Id = Gl.GenTexture(), Width = rt.width, Height = rt.height, ContentVersion = rt.ContentVersion };
        Gl.BindTexture(TextureTarget.Texture2D, gpu.Id);
        var (internalFormat, format, type) = rt.format switch
        {
            RenderTextureFormat.ARGBHalf => (InternalFormat.Rgba16f, PixelFormat.Rgba, PixelType.HalfFloat),
            RenderTextureFormat.ARGBFloat => (InternalFormat.Rgba32f, PixelFormat.Rgba, PixelType.Float),
            RenderTextureFormat.RHalf => (InternalFormat.R16f, PixelFormat.Red, PixelType.HalfFloat),
            RenderTextureFormat.RFloat => (InternalFormat.R32f, PixelFormat.Red, PixelType.Float),
            _ => (InternalFormat.Rgba8, PixelFormat.Rgba, PixelType.UnsignedByte),
        };
        Gl.TexImage2D(TextureTarget.Texture2D, 0, internalFormat, (uint)rt.width, (uint)rt.height, 0, format, type, null);
        gpu.Framebuffer = Gl.GenFramebuffer();
        Gl.BindFramebuffer(FramebufferTarget.Framebuffer, gpu.Framebuffer);
        Gl.FramebufferTexture2D(FramebufferTarget.Framebuffer, FramebufferAttachment.ColorAttachment0, TextureTarget.Texture2D, gpu.Id, 0);
        if (rt.depth > 0)
        {
            gpu.DepthBuffer = Gl.GenRenderbuffer();
            Gl.BindRenderbuffer(RenderbufferTarget.Renderbuffer, gpu.DepthBuffer);
            Gl.RenderbufferStorage(RenderbufferTarget.Renderbuffer, InternalFormat.Depth24Stencil8, (uint)rt.width, (uint)rt.height);
            Gl.FramebufferRenderbuffer(FramebufferTarget.Framebuffer, FramebufferAttachment.DepthStencilAttachment,
                RenderbufferTarget.Renderbuffer, gpu.DepthBuffer);
        }
        var status = Gl.CheckFramebufferStatus(FramebufferTarget.Framebuffer);
        if (status != GLEnum.FramebufferComplete) Debug.LogError("[GLDevice] render texture " + rt.name + " is incomplete: " + status);
        Gl.BindFramebuffer(FramebufferTarget.Framebuffer, boundFramebuffer);
        rt.GpuState = gpu;
        owned.Add(gpu);
        return gpu;
    }

    /// <summary>Frees a render texture's GL objects.</summary>
    internal void ReleaseTarget(RenderTexture rt)
    {
        if (rt.GpuState is not GpuTarget gpu) return;
        Gl.DeleteTexture(gpu.Id);
        Gl.DeleteFramebuffer(gpu.Framebuffer);
        if (gpu.DepthBuffer != 0) Gl.DeleteRenderbuffer(gpu.DepthBuffer);
        owned.Remove(gpu);
        rt.GpuState = null;
    }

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

    /// <summary>The linked program of a pass, compiled on first use; null (logged once) when it does not compile.</summary>
    internal GpuProgram? Program(ShaderPass pass)
    {
        if (programs.TryGetValue(pass, out var cached)) return cached;
        var program = Compile(pass);
        programs[pass] = program;
        return program;
    }

    private GpuProgram? Compile(ShaderPass pass)
    {
        var vs = CompileStage(ShaderType.VertexShader, pass.VertexSource, pass.Name);
        var fs = CompileStage(ShaderType.FragmentShader, pass.FragmentSource, pass.Name);
        if (vs == 0 || fs == 0)
        {
            if (vs != 0) Gl.DeleteShader(vs);
            if (fs != 0) Gl.DeleteShader(fs);
            pass.Broken = true;
            return null;
        }
        var id = Gl.CreateProgram();
        Gl.AttachShader(id, vs);
        Gl.AttachShader(id, fs);
        Gl.LinkProgram(id);
        Gl.DetachShader(id, vs);
        Gl.DetachShader(id, fs);
        Gl.DeleteShader(vs);
        Gl.DeleteShader(fs);
        Gl.GetProgram(id, ProgramPropertyARB.LinkStatus, out var linked);
        if (linked == 0)
        {
            Debug.LogError("[Shader] pass " + pass.Name + " does not link: " + Gl.GetProgramInfoLog(id));
            Gl.DeleteProgram(id);
            pass.Broken = true;
            return null;
        }
        Gl.GetProgram(id, ProgramPropertyARB.ActiveUniforms, out var count);
        var uniforms = new List<GpuUniform>(count);
        var unit = 0;
        for (uint i = 0; i < count; i++)
        {
            var uniformName = Gl.GetActiveUniform(id, i, out _, out UniformType type);
            var location = Gl.GetUniformLocation(id, uniformName);
            if (location < 0) continue;
            var isSampler = type is UniformType.Sampler2D;
            uniforms.Add(new GpuUniform(location, type, Shader.PropertyToID(uniformName), isSampler ? unit++ : -1));
        }
        return new GpuProgram { Id = id, Uniforms = uniforms.ToArray() };
    }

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

    private void BindUniforms(GpuProgram program, Material material, Texture? mainTexture)
    {
        foreach (var u in program.Uniforms)
        {
            switch (u.Type)
            {
                case UniformType.Sampler2D:
                {
                    Texture? texture = u.PropertyId == ShaderProperty.MainTex && mainTexture is not null ? mainTexture : null;
                    if (texture is null && !material.Properties.TryGetTexture(u.PropertyId, out texture)) globals.TryGetTexture(u.PropertyId, out texture);
                    Gl.ActiveTexture(TextureUnit.Texture0 + u.SamplerUnit);
                    Gl.BindTexture(TextureTarget.Texture2D, TextureName(texture ?? Texture2D.whiteTexture));
                    Gl.Uniform1(u.Location, u.SamplerUnit);
                    break;
                }
                case UniformType.FloatMat4:
                {
                    if (!material.Properties.TryGetMatrix(u.PropertyId, out var m) && !globals.TryGetMatrix(u.PropertyId, out m)) m = Matrix4x4.identity;
                    Gl.UniformMatrix4(u.Location, 1, false, &m.m00);
                    break;
                }
                case UniformType.FloatVec4:
                {
                    var v = LookupVector(material, u.PropertyId);
                    Gl.Uniform4(u.Location, v.x, v.y, v.z, v.w);
                    break;
                }
                case UniformType.FloatVec3:
                {
                    var v = LookupVector(material, u.PropertyId);
                    Gl.Uniform3(u.Location, v.x, v.y, v.z);
                    break;
                }
                case UniformType.FloatVec2:
                {
                    var v = LookupVector(material, u.PropertyId);
                    Gl.Uniform2(u.Location, v.x, v.y);
                    break;
                }
                case UniformType.Float:
                {
                    if (!material.Properties.TryGetFloat(u.PropertyId, out var f) && !globals.TryGetFloat(u.PropertyId, out f)
                        && !material.shader.Defaults.TryGetFloat(u.PropertyId, out f)) f = 0f;
                    Gl.Uniform1(u.Location, f);
                    break;
                }
                case UniformType.Int or UniformType.Bool:
                {
                    if (!material.Properties.TryGetFloat(u.PropertyId, out var f) && !globals.TryGetFloat(u.PropertyId, out f)) f = 0f;
                    Gl.Uniform1(u.Location, (int)f);
                    break;
                }
            }
        }
        Gl.ActiveTexture(TextureUnit.Texture0);
    }

    private Vector4 LookupVector(Material material, int id)
    {
        if (material.Properties.TryGetVector(id, out var v) || globals.TryGetVector(id, out v) || material.shader.Defaults.TryGetVector(id, out v)) return v;
        return default;
    }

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
                Gl.BlendFuncSeparate(BlendingFactor.SrcAlpha, BlendingFactor.OneMinusSrcAlpha, BlendingFactor.One, BlendingFactor.OneMinusSrcAlpha);
                break;
            case BlendMode.Premultiplied:
                Gl.Enable(EnableCap.Blend);
                Gl.BlendEquation(BlendEquationModeEXT.FuncAdd);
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
            Gl.DepthFunc(DepthFunction.Lequal);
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
            Gl.CullFace(state.Cull == CullMode.Front ? TriangleFace.Front : TriangleFace.Back);
        }
    }
}
