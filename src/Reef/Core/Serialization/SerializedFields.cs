using System.Collections.Concurrent;
using System.Reflection;

namespace Reef.Core;

/// <summary>
/// The saved state of a type: its public instance fields that are not readonly nor marked
/// <see cref="NonSerializedAttribute"/>, plus non-public ones marked <see cref="SerializedAttribute"/>, of types
/// that can be saved. Found once per type.
/// </summary>
public static class SerializedFields
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Cache = new();

    /// <summary>The saved fields of <paramref name="type"/>, base classes first.</summary>
    public static IReadOnlyList<FieldInfo> For(Type type) => Cache.GetOrAdd(type, Find);

    /// <summary>Whether values of <paramref name="type"/> can be saved: numbers, bools, strings, enums, math values, engine objects, arrays and lists of these, and [Serializable] types.</summary>
    public static bool IsSavable(Type type)
    {
        if (type.IsPrimitive || type == typeof(string) || type == typeof(decimal) || type.IsEnum) return type != typeof(IntPtr) && type != typeof(UIntPtr);
        if (typeof(Object).IsAssignableFrom(type)) return true;
        if (type.IsValueType && type.Namespace == "Reef.Mathematics") return true;
        if (type.IsArray) return type.GetArrayRank() == 1 && IsSavable(type.GetElementType()!);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return IsSavable(type.GetGenericArguments()[0]);
        if (typeof(Delegate).IsAssignableFrom(type) || type.IsInterface || type.IsPointer || type == typeof(object) || type.IsGenericTypeDefinition) return false;
        return type.IsDefined(typeof(SerializableAttribute), false);
    }

    private static FieldInfo[] Find(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(object) && t != typeof(Object) && t != typeof(Component) && t != typeof(Behaviour); t = t.BaseType)
            chain.Add(t);
        chain.Reverse();
        var found = new List<FieldInfo>();
        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute), false)) continue;
                if (!f.IsPublic && !f.IsDefined(typeof(SerializedAttribute), true)) continue;
                if (!IsSavable(f.FieldType)) continue;
                found.Add(f);
            }
        }
        return found.ToArray();
    }
}
