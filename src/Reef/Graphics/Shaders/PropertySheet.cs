/*
 * Stores shader inputs in four dictionaries, one per value kind, all keyed by the integer ids that
 * Shader.PropertyToID hands out. Setters overwrite, and each TryGet looks only in its own kind, so
 * one id can hold a float and a vector at once and neither hides the other. Nothing here takes a
 * lock.
 */
using Reef.Assets;
using Reef.Mathematics;

namespace Reef.Graphics;

/// <summary>Named shader inputs by property id: the storage behind materials and the device's global properties.</summary>
internal sealed class PropertySheet
{
    private readonly Dictionary<int, float> floats = [];
    private readonly Dictionary<int, Vector4> vectors = [];
    private readonly Dictionary<int, Matrix4x4> matrices = [];
    private readonly Dictionary<int, Texture> textures = [];

    public void SetFloat(int id, float value) => floats[id] = value;

    public void SetVector(int id, Vector4 value) => vectors[id] = value;

    public void SetMatrix(int id, Matrix4x4 value) => matrices[id] = value;

    /// <summary>
    /// Null removes the entry, so the dictionary holds no null textures and a later TryGetTexture
    /// returns false.
    /// </summary>
    public void SetTexture(int id, Texture? value)
    {
        if (value is null) textures.Remove(id);
        else textures[id] = value;
    }

    public bool TryGetFloat(int id, out float value) => floats.TryGetValue(id, out value);

    public bool TryGetVector(int id, out Vector4 value) => vectors.TryGetValue(id, out value);

    public bool TryGetMatrix(int id, out Matrix4x4 value) => matrices.TryGetValue(id, out value);

    public bool TryGetTexture(int id, out Texture? value)
    {
        var found = textures.TryGetValue(id, out var t);
        value = t;
        return found;
    }

    public bool Has(int id) => floats.ContainsKey(id) || vectors.ContainsKey(id) || matrices.ContainsKey(id) || textures.ContainsKey(id);

    /// <summary>
    /// Merges rather than replaces: with {1: 5, 2: 6} here and {2: 9} in the other sheet, the
    /// floats end as {1: 5, 2: 9}. Call Clear first for an exact copy.
    /// </summary>
    public void CopyFrom(PropertySheet other)
    {
        foreach (var (k, v) in other.floats) floats[k] = v;
        foreach (var (k, v) in other.vectors) vectors[k] = v;
        foreach (var (k, v) in other.matrices) matrices[k] = v;
        foreach (var (k, v) in other.textures) textures[k] = v;
    }

    public void Clear()
    {
        floats.Clear();
        vectors.Clear();
        matrices.Clear();
        textures.Clear();
    }
}
