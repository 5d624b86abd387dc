using Reef.Core;
using Reef.Graphics;
using Reef.Mathematics;

namespace Reef.Animation;

/// <summary>
/// The float properties clips can drive, by component type and property name, each as a getter and a setter
/// (no reflection). Transforms ("localPosition.x", "localScale.y", "localEulerAngles.z", also under their stored
/// "m_" names), behaviours ("enabled", "m_Enabled"), objects ("m_IsActive") and sprite colours ("color.r",
/// "m_Color.a") come built in; other areas add theirs with <see cref="Register{T}"/>.
/// </summary>
public static class AnimationBindings
{
    private static readonly Dictionary<(Type, string), Accessor> Table = [];
    private static readonly object Gate = new();

    static AnimationBindings()
    {
        foreach (var (prefix, stored) in new[] { ("localPosition", "m_LocalPosition"), ("localScale", "m_LocalScale"), ("localEulerAngles", "localEulerAnglesRaw") })
        {
            for (var axis = 0; axis < 3; axis++)
            {
                var a = axis;
                var suffix = "." + (char)('x' + axis);
                var p = prefix;
                Func<Transform, float> get = t => Pick(Read(t, p), a);
                Action<Transform, float> set = (t, v) => Write(t, p, With(Read(t, p), a, v));
                Register(prefix + suffix, get, set);
                Register(stored + suffix, get, set);
            }
        }
        Register<Behaviour>("enabled", b => b.enabled ? 1f : 0f, (b, v) => b.enabled = v > 0.5f);
        Register<Behaviour>("m_Enabled", b => b.enabled ? 1f : 0f, (b, v) => b.enabled = v > 0.5f);
        Register<GameObject>("m_IsActive", g => g.activeSelf ? 1f : 0f, (g, v) => g.SetActive(v > 0.5f));
        var channels = "rgba";
        for (var i = 0; i < 4; i++)
        {
            var c = i;
            Func<SpriteRenderer, float> get = r => Channel(r.color, c);
            Action<SpriteRenderer, float> set = (r, v) => r.color = WithChannel(r.color, c, v);
            Register("color." + channels[i], get, set);
            Register("m_Color." + channels[i], get, set);
        }
    }

    /// <summary>Lets clips drive <paramref name="property"/> of components of <typeparamref name="T"/> (and types deriving from it).</summary>
    public static void Register<T>(string property, Func<T, float> getter, Action<T, float> setter) where T : Core.Object
    {
        ArgumentNullException.ThrowIfNull(property);
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        lock (Gate) Table[(typeof(T), property)] = new Accessor(o => getter((T)o), (o, v) => setter((T)o, v));
    }

    /// <summary>The accessor of <paramref name="property"/> on <paramref name="type"/> or its nearest base that has one; null when none.</summary>
    internal static Accessor? Find(Type type, string property)
    {
        lock (Gate)
        {
            for (var t = type; t is not null; t = t.BaseType)
                if (Table.TryGetValue((t, property), out var accessor)) return accessor;
        }
        return null;
    }

    /// <summary>The object a binding drives on <paramref name="root"/>: the child at <paramref name="path"/>, then the game object itself or its component of <paramref name="type"/>.</summary>
    internal static Core.Object? Target(GameObject root, string path, Type type)
    {
        var t = string.IsNullOrEmpty(path) ? root.transform : root.transform.Find(path);
        if (t is null) return null;
        if (type == typeof(GameObject)) return t.gameObject;
        if (typeof(Transform).IsAssignableFrom(type)) return t;
        return t.gameObject.GetComponent(type);
    }

    private static Vector3 Read(Transform t, string prefix) => prefix switch
    {
        "localPosition" => t.localPosition,
        "localScale" => t.localScale,
        _ => t.localEulerAngles,
    };

    private static void Write(Transform t, string prefix, Vector3 v)
    {
        switch (prefix)
        {
            case "localPosition": t.localPosition = v; break;
            case "localScale": t.localScale = v; break;
            default: t.localEulerAngles = v; break;
        }
    }

    private static float Pick(Vector3 v, int axis) => axis == 0 ? v.x : axis == 1 ? v.y : v.z;

    private static Vector3 With(Vector3 v, int axis, float value)
    {
        if (axis == 0) v.x = value;
        else if (axis == 1) v.y = value;
        else v.z = value;
        return v;
    }

    private static float Channel(Color c, int i) => i switch { 0 => c.r, 1 => c.g, 2 => c.b, _ => c.a };

    private static Color WithChannel(Color c, int i, float v)
    {
        switch (i)
        {
            case 0: c.r = v; break;
            case 1: c.g = v; break;
            case 2: c.b = v; break;
            default: c.a = v; break;
        }
        return c;
    }

    /// <summary>How a bound property is read and written.</summary>
    internal sealed record Accessor(Func<Core.Object, float> Get, Action<Core.Object, float> Set);
}
