using Reef.Assets;
using Reef.Mathematics;
using Object = Reef.Core.Object;

namespace Reef.Graphics;

/// <summary>A shader with its property values. Values missing here fall back to global properties, then to the shader's defaults.</summary>
public sealed class Material : Object
{
    private readonly HashSet<string> keywords = new(StringComparer.Ordinal);
    private int queueOverride = -1;

    /// <summary>Makes a material for <paramref name="shader"/>.</summary>
    public Material(Shader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        this.shader = shader;
        name = shader.name;
    }

    /// <summary>Copies a material: same shader, same values.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        shader = source.shader;
        name = source.name;
        queueOverride = source.queueOverride;
        Properties.CopyFrom(source.Properties);
        keywords.UnionWith(source.keywords);
    }

    /// <summary>The shader this material draws with.</summary>
    public Shader shader { get; set; }

    /// <summary>The render queue: the material's own value, or the shader's when unset (-1).</summary>
    public int renderQueue
    {
        get => queueOverride >= 0 ? queueOverride : shader.renderQueue;
        set => queueOverride = value;
    }

    /// <summary>The number of passes of the shader.</summary>
    public int passCount => shader.passCount;

    /// <summary>The <c>_Color</c> property.</summary>
    public Color color
    {
        get => GetColor(ShaderProperty.Color);
        set => SetColor(ShaderProperty.Color, value);
    }

    /// <summary>The <c>_MainTex</c> property.</summary>
    public Texture? mainTexture
    {
        get => GetTexture(ShaderProperty.MainTex);
        set => SetTexture(ShaderProperty.MainTex, value);
    }

    internal PropertySheet Properties { get; } = new();

    /// <summary>The keywords switched on for this material.</summary>
    public string[] shaderKeywords
    {
        get => keywords.ToArray();
        set
        {
            keywords.Clear();
            if (value is not null) keywords.UnionWith(value);
        }
    }

    /// <summary>Switches a keyword on for this material: its passes draw with the variant that defines it.</summary>
    public void EnableKeyword(string keyword) => keywords.Add(keyword);

    /// <summary>Switches a keyword off for this material.</summary>
    public void DisableKeyword(string keyword) => keywords.Remove(keyword);

    /// <summary>Whether the keyword is on for this material (global keywords not counted).</summary>
    public bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword);

    /// <summary>The variant bits of <paramref name="pass"/>: bit i when its keyword i is on here or globally.</summary>
    internal uint VariantMask(ShaderPass pass)
    {
        var list = pass.Keywords;
        if (list.Count == 0) return 0;
        uint mask = 0;
        for (var i = 0; i < list.Count; i++)
        {
            if (keywords.Contains(list[i]) || Shader.IsKeywordEnabled(list[i])) mask |= 1u << i;
        }
        return mask;
    }

    /// <summary>A copy with values of its own, so that changing one material leaves the other as it was.</summary>
    protected override Object CreateCopy() => new Material(this);

    /// <summary>The index of the pass named <paramref name="passName"/>, or -1.</summary>
    public int FindPass(string passName) => shader.FindPass(passName);

    /// <summary>Whether the material or its shader's defaults carry the property.</summary>
    public bool HasProperty(string property) => HasProperty(Shader.PropertyToID(property));

    /// <summary>Whether the material or its shader's defaults carry the property.</summary>
    public bool HasProperty(int id) => Properties.Has(id) || shader.Defaults.Has(id);

    /// <summary>Sets a colour property.</summary>
    public void SetColor(string property, Color value) => SetColor(Shader.PropertyToID(property), value);

    /// <summary>Sets a colour property.</summary>
    public void SetColor(int id, Color value) => Properties.SetVector(id, (Vector4)value);

    /// <summary>A colour property, or the shader's default, or clear.</summary>
    public Color GetColor(string property) => GetColor(Shader.PropertyToID(property));

    /// <summary>A colour property, or the shader's default, or clear.</summary>
    public Color GetColor(int id) => (Color)GetVector(id);

    /// <summary>Sets a vector property.</summary>
    public void SetVector(string property, Vector4 value) => Properties.SetVector(Shader.PropertyToID(property), value);

    /// <summary>Sets a vector property.</summary>
    public void SetVector(int id, Vector4 value) => Properties.SetVector(id, value);

    /// <summary>A vector property, or the shader's default, or zero.</summary>
    public Vector4 GetVector(string property) => GetVector(Shader.PropertyToID(property));

    /// <summary>A vector property, or the shader's default, or zero.</summary>
    public Vector4 GetVector(int id) =>
        Properties.TryGetVector(id, out var v) || shader.Defaults.TryGetVector(id, out v) ? v : default;

    /// <summary>Sets a number property.</summary>
    public void SetFloat(string property, float value) => Properties.SetFloat(Shader.PropertyToID(property), value);

    /// <summary>Sets a number property.</summary>
    public void SetFloat(int id, float value) => Properties.SetFloat(id, value);

    /// <summary>A number property, or the shader's default, or zero.</summary>
    public float GetFloat(string property) => GetFloat(Shader.PropertyToID(property));

    /// <summary>A number property, or the shader's default, or zero.</summary>
    public float GetFloat(int id) =>
        Properties.TryGetFloat(id, out var v) || shader.Defaults.TryGetFloat(id, out v) ? v : 0f;

    /// <summary>Sets a matrix property.</summary>
    public void SetMatrix(string property, Matrix4x4 value) => Properties.SetMatrix(Shader.PropertyToID(property), value);

    /// <summary>Sets a matrix property.</summary>
    public void SetMatrix(int id, Matrix4x4 value) => Properties.SetMatrix(id, value);

    /// <summary>A matrix property, or identity.</summary>
    public Matrix4x4 GetMatrix(int id) => Properties.TryGetMatrix(id, out var m) ? m : Matrix4x4.identity;

    /// <summary>Sets a texture property; null removes it.</summary>
    public void SetTexture(string property, Texture? value) => Properties.SetTexture(Shader.PropertyToID(property), value);

    /// <summary>Sets a texture property; null removes it.</summary>
    public void SetTexture(int id, Texture? value) => Properties.SetTexture(id, value);

    /// <summary>A texture property, or null.</summary>
    public Texture? GetTexture(string property) => GetTexture(Shader.PropertyToID(property));

    /// <summary>A texture property, or null.</summary>
    public Texture? GetTexture(int id) => Properties.TryGetTexture(id, out var t) ? t : null;
}
