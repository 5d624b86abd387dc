namespace Reef.Graphics;

/// <summary>
/// The renderer features that pipeline asset documents can name, each with the factory that makes one with its
/// shaders and materials in place (content carries no shader code, so the program that registers a feature supplies
/// them). A later registration of a name replaces the earlier one.
/// </summary>
public static class RenderFeatureRegistry
{
    private static readonly Dictionary<string, Func<RenderFeature>> Factories = new(StringComparer.Ordinal);

    /// <summary>Registers the factory of the feature that documents name <paramref name="name"/>.</summary>
    public static void Register(string name, Func<RenderFeature> factory)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(factory);
        lock (Factories) Factories[name] = factory;
    }

    /// <summary>Registers a feature type under its type name, made with its constructor.</summary>
    public static void Register<T>() where T : RenderFeature, new() => Register(typeof(T).Name, static () => new T());

    /// <summary>Whether a feature of that name can be made.</summary>
    public static bool IsRegistered(string name)
    {
        lock (Factories) return Factories.ContainsKey(name);
    }

    /// <summary>A new feature of that name, or null when none is registered.</summary>
    public static RenderFeature? Create(string name)
    {
        Func<RenderFeature>? factory;
        lock (Factories)
        {
            if (!Factories.TryGetValue(name, out factory)) return null;
        }
        return factory();
    }
}
