using System.Reflection;
using System.Runtime.CompilerServices;
using Reef.Lua.Binding;

namespace Reef.Lua;

/// <summary>
/// The process-wide registry of exported types and extension classes. Machines created afterwards get a global
/// table per exported type under its Lua name (dotted names make namespace tables). Objects of types that are
/// not exported still reach Lua as userdata with their public members; only the global table is missing.
/// </summary>
public static class LuaExports
{
    private static readonly object Gate = new();
    private static readonly List<(Type Type, string Name)> s_types = [];
    private static readonly List<MethodInfo> s_extensions = [];
    private static readonly HashSet<Type> s_extensionClasses = [];

    /// <summary>Registers every type and extension class of an assembly's export list.</summary>
    public static void Register(ILuaExportList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        foreach (var (type, name) in list.Types) Add(type, name);
        foreach (var ext in list.ExtensionClasses) AddExtensions(ext);
    }

    /// <summary>Exports a type under a Lua name (default: the type's own name, without generic arity); a type may have several.</summary>
    public static void Add(Type type, string? luaName = null)
    {
        ArgumentNullException.ThrowIfNull(type);
        string name = luaName ?? DefaultName(type);
        if (name.Length == 0 || name.Split('.').Any(p => p.Length == 0))
            throw new ArgumentException($"invalid Lua name '{name}'", nameof(luaName));
        lock (Gate)
            if (!s_types.Contains((type, name))) s_types.Add((type, name));
    }

    /// <summary>Adds the extension methods of a static class to the methods of the types they extend.</summary>
    public static void AddExtensions(Type extensionClass)
    {
        ArgumentNullException.ThrowIfNull(extensionClass);
        lock (Gate)
        {
            if (!s_extensionClasses.Add(extensionClass)) return;
            s_extensions.AddRange(extensionClass.GetMethods(BindingFlags.Public | BindingFlags.Static)
                .Where(m => m.IsDefined(typeof(ExtensionAttribute), false) && m.GetParameters().Length > 0));
        }
        TypeBinding.Invalidate();
    }

    /// <summary>The Lua name a type is exported under, or null.</summary>
    public static string? LuaNameOf(Type type)
    {
        lock (Gate) return s_types.FirstOrDefault(e => e.Type == type).Name;
    }

    internal static List<(Type, string)> Snapshot()
    {
        lock (Gate) return s_types.Select(e => (e.Type, e.Name)).ToList();
    }

    internal static List<MethodInfo> ExtensionsFor(Type type)
    {
        lock (Gate)
            return s_extensions.Where(m =>
            {
                var target = m.GetParameters()[0].ParameterType;
                return !target.IsByRef && !target.ContainsGenericParameters && target.IsAssignableFrom(type);
            }).ToList();
    }

    private static string DefaultName(Type type)
    {
        string name = type.Name;
        int tick = name.IndexOf('`');
        return tick >= 0 ? name[..tick] : name;
    }
}
