using System.Text.Json;
using Reef.Core;
using Reef.Mathematics;

namespace Shoal;

/// <summary>
/// A 3-vector of a fish curve, kept as a class so that a curve's way points can be changed in place by the path
/// runtime while the cached curve keeps its own objects. Every conversion from a vector makes a new object.
/// </summary>
public sealed class CustomVector3
{
    /// <summary>The x component.</summary>
    public float x;

    /// <summary>The y component.</summary>
    public float y;

    /// <summary>The z component.</summary>
    public float z;

    /// <summary>Makes a vector from its three components.</summary>
    public CustomVector3(float x, float y, float z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
    }

    /// <summary>The engine vector with the same components.</summary>
    public Vector3 ToVector3() => new(x, y, z);

    /// <summary>A new object with the components of <paramref name="vector"/>.</summary>
    public static CustomVector3 FromVector3(Vector3 vector) => new(vector.x, vector.y, vector.z);

    /// <summary>The engine vector with the same components.</summary>
    public static implicit operator Vector3(CustomVector3 vector)
    {
        ArgumentNullException.ThrowIfNull(vector);
        return vector.ToVector3();
    }

    /// <summary>A new object with the components of <paramref name="vector"/>.</summary>
    public static implicit operator CustomVector3(Vector3 vector) => FromVector3(vector);

    /// <summary>A new object with the same components.</summary>
    public CustomVector3 Clone() => new(x, y, z);

    /// <summary>True when every component equals the vector's exactly (no tolerance).</summary>
    public bool Compare(Vector3 vector) => x == vector.x && y == vector.y && z == vector.z;

    /// <summary>Reads a vector object: "x", "y" and "z", each a number, a missing one 0 with a warning.</summary>
    public static CustomVector3 Parse(JsonElement json) => Parse(json, "vector");

    internal static CustomVector3 Parse(JsonElement json, string where)
    {
        CurveJson.RequireObject(json, where);
        return new CustomVector3(Component(json, "x", where), Component(json, "y", where), Component(json, "z", where));
    }

    private static float Component(JsonElement json, string key, string where)
    {
        if (CurveJson.TryGet(json, key, where, out var value))
            return CurveJson.Float(value, where + "." + key);
        Debug.LogWarning("CustomVector3 Parse: " + key + " is null");
        return 0f;
    }

    /// <summary>The components as "(x, y, z)".</summary>
    public override string ToString() => ToVector3().ToString();
}
