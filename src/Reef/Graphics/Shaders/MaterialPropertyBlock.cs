using Reef.Assets;
using Reef.Mathematics;

namespace Reef.Graphics;

/// <summary>
/// Shader values that one renderer lays over its material without touching the material, so many renderers can share
/// a material and still differ. A block is a plain value holder: renderers copy it in and out, they never keep it.
/// </summary>
public sealed class MaterialPropertyBlock
{
    private readonly Dictionary<int, float> floats = [];
    private readonly Dictionary<int, Vector4> vectors = [];
    private readonly Dictionary<int, Matrix4x4> matrices = [];
    private readonly Dictionary<int, Texture> textures = [];

    /// <summary>Whether the block holds no value at all.</summary>
    public bool isEmpty => floats.Count == 0 && vectors.Count == 0 && matrices.Count == 0 && textures.Count == 0;

    /// <summary>Removes every value.</summary>
    public void Clear()
    {
        floats.Clear();
        vectors.Clear();
        matrices.Clear();
        textures.Clear();
    }

    /// <summary>Sets a number value.</summary>
    public void SetFloat(string property, float value) => SetFloat(Shader.PropertyToID(property), value);

    /// <summary>Sets a number value.</summary>
    public void SetFloat(int id, float value) => floats[id] = value;

    /// <summary>Sets a colour value (stored as a vector).</summary>
    public void SetColor(string property, Color value) => SetColor(Shader.PropertyToID(property), value);

    /// <summary>Sets a colour value (stored as a vector).</summary>
    public void SetColor(int id, Color value) => vectors[id] = (Vector4)value;

    /// <summary>Sets a vector value.</summary>
    public void SetVector(string property, Vector4 value) => SetVector(Shader.PropertyToID(property), value);

    /// <summary>Sets a vector value.</summary>
    public void SetVector(int id, Vector4 value) => vectors[id] = value;

    /// <summary>Sets a matrix value.</summary>
    public void SetMatrix(string property, Matrix4x4 value) => SetMatrix(Shader.PropertyToID(property), value);

    /// <summary>Sets a matrix value.</summary>
    public void SetMatrix(int id, Matrix4x4 value) => matrices[id] = value;

    /// <summary>Sets a texture value; null removes it.</summary>
    public void SetTexture(string property, Texture? value) => SetTexture(Shader.PropertyToID(property), value);

    /// <summary>Sets a texture value; null removes it.</summary>
    public void SetTexture(int id, Texture? value)
    {
        if (value is null) textures.Remove(id);
        else textures[id] = value;
    }

    /// <summary>A number value, or zero when the block has none.</summary>
    public float GetFloat(string property) => GetFloat(Shader.PropertyToID(property));

    /// <summary>A number value, or zero when the block has none.</summary>
    public float GetFloat(int id) => floats.TryGetValue(id, out var v) ? v : 0f;

    /// <summary>A colour value, or clear when the block has none.</summary>
    public Color GetColor(string property) => GetColor(Shader.PropertyToID(property));

    /// <summary>A colour value, or clear when the block has none.</summary>
    public Color GetColor(int id) => (Color)GetVector(id);

    /// <summary>A vector value, or zero when the block has none.</summary>
    public Vector4 GetVector(string property) => GetVector(Shader.PropertyToID(property));

    /// <summary>A vector value, or zero when the block has none.</summary>
    public Vector4 GetVector(int id) => vectors.TryGetValue(id, out var v) ? v : default;

    /// <summary>A matrix value, or zero when the block has none.</summary>
    public Matrix4x4 GetMatrix(int id) => matrices.TryGetValue(id, out var v) ? v : default;

    /// <summary>A texture value, or null.</summary>
    public Texture? GetTexture(string property) => GetTexture(Shader.PropertyToID(property));

    /// <summary>A texture value, or null.</summary>
    public Texture? GetTexture(int id) => textures.TryGetValue(id, out var t) ? t : null;

    /// <summary>Whether the block holds a number value for the property.</summary>
    public bool HasFloat(int id) => floats.ContainsKey(id);

    /// <summary>Whether the block holds a vector or colour value for the property.</summary>
    public bool HasVector(int id) => vectors.ContainsKey(id);

    /// <summary>Whether the block holds any value for the property.</summary>
    public bool HasProperty(string property) => HasProperty(Shader.PropertyToID(property));

    /// <summary>Whether the block holds any value for the property.</summary>
    public bool HasProperty(int id) =>
        floats.ContainsKey(id) || vectors.ContainsKey(id) || matrices.ContainsKey(id) || textures.ContainsKey(id);

    /// <summary>Whether both blocks hold exactly the same properties with the same values.</summary>
    public bool ContentEquals(MaterialPropertyBlock? other)
    {
        if (other is null) return false;
        if (ReferenceEquals(this, other)) return true;
        return SameEntries(floats, other.floats) && SameEntries(vectors, other.vectors)
            && SameEntries(matrices, other.matrices) && SameTextures(other);
    }

    internal bool TryGetFloat(int id, out float value) => floats.TryGetValue(id, out value);

    internal bool TryGetVector(int id, out Vector4 value) => vectors.TryGetValue(id, out value);

    internal bool TryGetMatrix(int id, out Matrix4x4 value) => matrices.TryGetValue(id, out value);

    internal bool TryGetTexture(int id, out Texture? value)
    {
        var found = textures.TryGetValue(id, out var t);
        value = t;
        return found;
    }

    /// <summary>Replaces every value of this block with those of <paramref name="source"/>.</summary>
    internal void CopyFrom(MaterialPropertyBlock source)
    {
        if (ReferenceEquals(this, source)) return;
        Clear();
        foreach (var (k, v) in source.floats) floats[k] = v;
        foreach (var (k, v) in source.vectors) vectors[k] = v;
        foreach (var (k, v) in source.matrices) matrices[k] = v;
        foreach (var (k, v) in source.textures) textures[k] = v;
    }

    /// <summary>Writes the block's values over a material's or the device's values (the block wins).</summary>
    internal void ApplyTo(PropertySheet sheet)
    {
        foreach (var (k, v) in floats) sheet.SetFloat(k, v);
        foreach (var (k, v) in vectors) sheet.SetVector(k, v);
        foreach (var (k, v) in matrices) sheet.SetMatrix(k, v);
        foreach (var (k, v) in textures) sheet.SetTexture(k, v);
    }

    private static bool SameEntries<T>(Dictionary<int, T> a, Dictionary<int, T> b)
    {
        if (a.Count != b.Count) return false;
        var comparer = EqualityComparer<T>.Default;
        foreach (var (k, v) in a)
        {
            if (!b.TryGetValue(k, out var w) || !comparer.Equals(v, w)) return false;
        }
        return true;
    }

    private bool SameTextures(MaterialPropertyBlock other)
    {
        if (textures.Count != other.textures.Count) return false;
        foreach (var (k, v) in textures)
        {
            if (!other.textures.TryGetValue(k, out var w) || !ReferenceEquals(v, w)) return false;
        }
        return true;
    }
}
