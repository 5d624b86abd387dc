using System.Collections.Concurrent;
using Reef.Mathematics;
using Object = Reef.Core.Object;

namespace Reef.Graphics;

/// <summary>
/// A named set of GLSL passes with default property values and a render queue. Shaders found by name come from
/// a process-wide registry that holds the built-in ones and whatever content registers.
/// </summary>
public sealed class Shader : Object
{
    private static readonly ConcurrentDictionary<string, int> PropertyIds = new(StringComparer.Ordinal);
    private static readonly List<string> PropertyNames = [];
    private static readonly Dictionary<string, Shader> Registry = new(StringComparer.Ordinal);
    private static readonly HashSet<string> GlobalKeywords = new(StringComparer.Ordinal);
    private readonly ShaderPass[] passes;

    /// <summary>Makes a shader from its passes; the first pass is the default one.</summary>
    public Shader(string name, IEnumerable<ShaderPass> passes, int renderQueue = RenderQueue.Transparent)
    {
        this.name = name;
        this.passes = passes.ToArray();
        if (this.passes.Length == 0) throw new ArgumentException("a shader needs at least one pass", nameof(passes));
        this.renderQueue = renderQueue;
    }

    /// <summary>The queue materials of this shader draw in unless they override it.</summary>
    public int renderQueue { get; }

    /// <summary>How many passes the shader has.</summary>
    public int passCount => passes.Length;

    /// <summary>Default values materials fall back to (e.g. a white <c>_Color</c>).</summary>
    internal PropertySheet Defaults { get; } = new();

    /// <summary>
    /// Whether the current GL device can run every pass (each is compiled now if it was not yet); without a device
    /// nothing can be compiled and the shader counts as supported.
    /// </summary>
    public bool isSupported => GLDevice.Current is not { } device || Array.TrueForAll(passes, p => device.Program(p) is not null);

    /// <summary>The pass at <paramref name="index"/>.</summary>
    public ShaderPass GetPass(int index) => passes[index];

    /// <summary>The index of the pass named <paramref name="passName"/>, or -1.</summary>
    public int FindPass(string passName) => Array.FindIndex(passes, p => p.Name == passName);

    /// <summary>
    /// The pass the pipeline's own draws use: the first whose LightMode is empty, "SRPDefaultUnlit", "UniversalForward"
    /// or "UniversalForwardOnly"; -1 when every pass has another tag (such passes are drawn only by passes asking for it).
    /// </summary>
    internal int DefaultPass
    {
        get
        {
            for (var i = 0; i < passes.Length; i++)
            {
                if (passes[i].LightMode is "" or "SRPDefaultUnlit" or "UniversalForward" or "UniversalForwardOnly") return i;
            }
            return -1;
        }
    }

    /// <summary>The index of the first pass with the given LightMode tag, or -1.</summary>
    public int FindPassByLightMode(string lightMode)
    {
        for (var i = 0; i < passes.Length; i++)
        {
            if (string.Equals(passes[i].LightMode, lightMode, StringComparison.Ordinal)) return i;
        }
        return -1;
    }

    /// <summary>Sets the default colour of a property.</summary>
    public void SetDefaultColor(string property, Color value) => Defaults.SetVector(PropertyToID(property), (Vector4)value);

    /// <summary>Sets the default vector of a property.</summary>
    public void SetDefaultVector(string property, Vector4 value) => Defaults.SetVector(PropertyToID(property), value);

    /// <summary>Sets the default number of a property.</summary>
    public void SetDefaultFloat(string property, float value) => Defaults.SetFloat(PropertyToID(property), value);

    /// <summary>The shader registered under <paramref name="shaderName"/>, built-ins included; null (and a warning) when unknown.</summary>
    public static Shader? Find(string shaderName)
    {
        if (TryFind(shaderName, out var shader)) return shader;
        Core.Debug.LogWarning("Shader.Find: no shader named " + shaderName);
        return null;
    }

    /// <summary>The shader registered under <paramref name="shaderName"/>, without a warning when there is none yet.</summary>
    internal static bool TryFind(string shaderName, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Shader? shader)
    {
        BuiltinShaders.EnsureRegistered();
        lock (Registry) return Registry.TryGetValue(shaderName, out shader);
    }

    /// <summary>Registers a shader under its name so <see cref="Find"/> returns it; a later shader of the same name replaces it.</summary>
    public static void Register(Shader shader)
    {
        lock (Registry) Registry[shader.name] = shader;
    }

    /// <summary>Switches a keyword on for every material (until <see cref="DisableKeyword"/>).</summary>
    public static void EnableKeyword(string keyword)
    {
        lock (GlobalKeywords) GlobalKeywords.Add(keyword);
    }

    /// <summary>Switches a global keyword off.</summary>
    public static void DisableKeyword(string keyword)
    {
        lock (GlobalKeywords) GlobalKeywords.Remove(keyword);
    }

    /// <summary>Whether a global keyword is on.</summary>
    public static bool IsKeywordEnabled(string keyword)
    {
        lock (GlobalKeywords) return GlobalKeywords.Contains(keyword);
    }

    /// <summary>The global texture of a name on the current device (what later draws sample), or null.</summary>
    public static Assets.Texture? GetGlobalTexture(string property) => GLDevice.Current?.GlobalTexture(PropertyToID(property));

    internal static void ResetGlobalKeywords()
    {
        lock (GlobalKeywords) GlobalKeywords.Clear();
    }

    /// <summary>The process-wide id of a property name; the same name always gives the same id.</summary>
    public static int PropertyToID(string property)
    {
        if (PropertyIds.TryGetValue(property, out var id)) return id;
        lock (PropertyNames)
        {
            if (PropertyIds.TryGetValue(property, out id)) return id;
            id = PropertyNames.Count;
            PropertyNames.Add(property);
            PropertyIds[property] = id;
            return id;
        }
    }

    /// <summary>The property name of an id made by <see cref="PropertyToID"/>.</summary>
    internal static string PropertyName(int id)
    {
        lock (PropertyNames) return (uint)id < (uint)PropertyNames.Count ? PropertyNames[id] : "#" + id;
    }
}
