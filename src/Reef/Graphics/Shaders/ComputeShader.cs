using Reef.Assets;
using Reef.Mathematics;
using Object = Reef.Core.Object;

namespace Reef.Graphics;

/// <summary>
/// A GLSL 4.3 compute program with one or more kernels. The source names its kernels in order with
/// "<c>#pragma kernel Name</c>" lines and guards each kernel's layout and <c>main</c> with <c>#ifdef KERNEL_Name</c>;
/// kernel i is the i-th pragma. Numbers, vectors and matrices are shared by every kernel; textures and buffers are
/// bound per kernel. Found by name like shaders, from a registry that content fills.
/// </summary>
public sealed class ComputeShader : Object
{
    private static readonly Dictionary<string, ComputeShader> Registry = new(StringComparer.Ordinal);
    private readonly ComputeKernel[] kernels;

    /// <summary>Makes a compute shader from its source; a source without kernel pragmas is one kernel named "CSMain".</summary>
    public ComputeShader(string name, string source)
    {
        this.name = name;
        var names = new List<string>();
        foreach (var raw in source.Split('\n'))
        {
            var line = raw.Trim();
            if (!line.StartsWith("#pragma kernel ", StringComparison.Ordinal)) continue;
            var kernel = line["#pragma kernel ".Length..].Trim();
            if (kernel.Length > 0 && !names.Contains(kernel)) names.Add(kernel);
        }
        if (names.Count == 0) names.Add("CSMain");
        kernels = names.Select(k => new ComputeKernel(k, Define(source, "KERNEL_" + k))).ToArray();
    }

    /// <summary>How many kernels the shader has.</summary>
    public int kernelCount => kernels.Length;

    internal PropertySheet Properties { get; } = new();

    /// <summary>The index of a kernel by name; -1 (and an error) when there is none.</summary>
    public int FindKernel(string kernelName)
    {
        for (var i = 0; i < kernels.Length; i++)
        {
            if (kernels[i].Name == kernelName) return i;
        }
        Core.Debug.LogError("ComputeShader " + name + ": no kernel named " + kernelName);
        return -1;
    }

    /// <summary>Whether a kernel of that name exists.</summary>
    public bool HasKernel(string kernelName) => Array.Exists(kernels, k => k.Name == kernelName);

    /// <summary>The kernel at an index.</summary>
    public ComputeKernel GetKernel(int index) => kernels[index];

    /// <summary>Sets a number for every kernel.</summary>
    public void SetFloat(string property, float value) => SetFloat(Shader.PropertyToID(property), value);

    /// <summary>Sets a number for every kernel.</summary>
    public void SetFloat(int nameId, float value) => Properties.SetFloat(nameId, value);

    /// <summary>Sets an integer for every kernel.</summary>
    public void SetInt(string property, int value) => SetInt(Shader.PropertyToID(property), value);

    /// <summary>Sets an integer for every kernel.</summary>
    public void SetInt(int nameId, int value) => Properties.SetFloat(nameId, value);

    /// <summary>Sets a vector for every kernel.</summary>
    public void SetVector(string property, Vector4 value) => SetVector(Shader.PropertyToID(property), value);

    /// <summary>Sets a vector for every kernel.</summary>
    public void SetVector(int nameId, Vector4 value) => Properties.SetVector(nameId, value);

    /// <summary>Sets a matrix for every kernel.</summary>
    public void SetMatrix(string property, Matrix4x4 value) => SetMatrix(Shader.PropertyToID(property), value);

    /// <summary>Sets a matrix for every kernel.</summary>
    public void SetMatrix(int nameId, Matrix4x4 value) => Properties.SetMatrix(nameId, value);

    /// <summary>Binds a texture to a kernel (an image for render textures with random write, else a sampler).</summary>
    public void SetTexture(int kernelIndex, string property, Texture? texture) => SetTexture(kernelIndex, Shader.PropertyToID(property), texture);

    /// <summary>Binds a texture to a kernel.</summary>
    public void SetTexture(int kernelIndex, int nameId, Texture? texture)
    {
        if (!ValidKernel(kernelIndex)) return;
        if (texture is null) kernels[kernelIndex].Textures.Remove(nameId);
        else kernels[kernelIndex].Textures[nameId] = texture;
    }

    /// <summary>Binds a buffer to a kernel's shader storage block of that name.</summary>
    public void SetBuffer(int kernelIndex, string property, ComputeBuffer? buffer) => SetBuffer(kernelIndex, Shader.PropertyToID(property), buffer);

    /// <summary>Binds a buffer to a kernel's shader storage block.</summary>
    public void SetBuffer(int kernelIndex, int nameId, ComputeBuffer? buffer)
    {
        if (!ValidKernel(kernelIndex)) return;
        if (buffer is null) kernels[kernelIndex].Buffers.Remove(nameId);
        else kernels[kernelIndex].Buffers[nameId] = buffer;
    }

    /// <summary>Runs a kernel now on the current device (nothing without one), then makes its writes visible.</summary>
    public void Dispatch(int kernelIndex, int threadGroupsX, int threadGroupsY, int threadGroupsZ)
    {
        if (!ValidKernel(kernelIndex)) return;
        GLDevice.Current?.Dispatch(this, kernelIndex, threadGroupsX, threadGroupsY, threadGroupsZ);
    }

    /// <summary>Registers a compute shader under its name; a later one of the same name replaces it.</summary>
    public static void Register(ComputeShader shader)
    {
        lock (Registry) Registry[shader.name] = shader;
    }

    /// <summary>The compute shader registered under a name, or null (and a warning).</summary>
    public static ComputeShader? Find(string shaderName)
    {
        lock (Registry)
        {
            if (Registry.TryGetValue(shaderName, out var shader)) return shader;
        }
        Core.Debug.LogWarning("ComputeShader.Find: no compute shader named " + shaderName);
        return null;
    }

    internal bool ValidKernel(int index)
    {
        if ((uint)index < (uint)kernels.Length) return true;
        Core.Debug.LogError("ComputeShader " + name + ": kernel index " + index + " is out of range (" + kernels.Length + " kernels)");
        return false;
    }

    private static string Define(string source, string symbol)
    {
        var defines = "#define " + symbol + " 1\n";
        if (!source.StartsWith("#version", StringComparison.Ordinal)) return "#version 430 core\n" + defines + source;
        var at = source.IndexOf('\n');
        return at < 0 ? source + "\n" + defines : source[..(at + 1)] + defines + source[(at + 1)..];
    }
}
