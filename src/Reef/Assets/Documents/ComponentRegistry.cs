using Reef.Core;

namespace Reef.Assets;

/// <summary>
/// Component types by the names documents use. Areas register their own components; a name nobody registered
/// falls back to a component type of that name (or full name) in the loaded assemblies, when exactly one exists.
/// </summary>
public static class ComponentRegistry
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, Type> ByName = new(StringComparer.Ordinal);
    private static readonly Dictionary<Type, string> NameByType = [];
    private static ScannedTypes? scanned;
    private static int assemblyLoads;

    // No lock here: the runtime raises the event while it loads, and a scan holding a lock can be waiting on
    // that very load inside GetTypes.
    static ComponentRegistry() => AppDomain.CurrentDomain.AssemblyLoad += (_, _) => Interlocked.Increment(ref assemblyLoads);

    /// <summary>Registers <typeparamref name="T"/> under <paramref name="name"/> (its type name when null).</summary>
    public static void Register<T>(string? name = null) where T : Component => Register(typeof(T), name);

    /// <summary>Registers <paramref name="type"/> under <paramref name="name"/> (its type name when null); a later registration of the name wins.</summary>
    public static void Register(Type type, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || typeof(Transform).IsAssignableFrom(type))
            throw new ArgumentException(type.FullName + " is not a component type that documents can add.", nameof(type));
        name ??= type.Name;
        lock (Gate)
        {
            ByName[name] = type;
            NameByType.TryAdd(type, name);
        }
    }

    /// <summary>The component type documents call <paramref name="name"/>, or null.</summary>
    public static Type? Find(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        lock (Gate)
        {
            if (ByName.TryGetValue(name, out var type)) return type;
        }
        if (!Scanned().TryGetValue(name, out var candidates)) return null;
        if (candidates.Count == 1) return candidates[0];
        Debug.LogError("Component name '" + name + "' is ambiguous; register the one meant.");
        return null;
    }

    /// <summary>The name documents use for <paramref name="type"/>: its registered name, else its type name.</summary>
    public static string NameOf(Type type)
    {
        lock (Gate) return NameByType.TryGetValue(type, out var name) ? name : type.Name;
    }

    // The scan runs outside Gate: loading types can load assemblies, and another thread's load raises the event.
    // A load counted after the scan began makes the next call scan again; two threads scanning at once is harmless.
    private static Dictionary<string, List<Type>> Scanned()
    {
        var loads = Volatile.Read(ref assemblyLoads);
        if (Volatile.Read(ref scanned) is { } cached && cached.Loads == loads) return cached.Types;
        var types = Scan();
        Volatile.Write(ref scanned, new ScannedTypes(loads, types));
        return types;
    }

    private static Dictionary<string, List<Type>> Scan()
    {
        var found = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.IsDynamic) continue;
            Type[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (System.Reflection.ReflectionTypeLoadException e)
            {
                types = Array.FindAll(e.Types, t => t is not null)!;
            }
            foreach (var t in types)
            {
                if (t.IsAbstract || !typeof(Component).IsAssignableFrom(t) || typeof(Transform).IsAssignableFrom(t)) continue;
                Add(found, t.Name, t);
                if (t.FullName is { } full && full != t.Name) Add(found, full, t);
            }
        }
        return found;
    }

    private static void Add(Dictionary<string, List<Type>> map, string key, Type type)
    {
        if (!map.TryGetValue(key, out var list)) map[key] = list = [];
        if (!list.Contains(type)) list.Add(type);
    }

    private sealed record ScannedTypes(int Loads, Dictionary<string, List<Type>> Types);
}
