using System.Collections.Concurrent;
using System.Reflection;
using static Reef.Lua.Interop.LuaNative;

namespace Reef.Lua.Marshalling;

/// <summary>
/// Process-wide ids of the value types held inline in userdata, so a userdata names its C# type without a managed
/// object, and the untyped paths (an <c>object</c> parameter, <c>tostring</c>) can make a boxed copy.
/// </summary>
internal static unsafe class StructTypes
{
    private static readonly object Gate = new();
    private static volatile StructEntry[] s_entries = new StructEntry[64];
    private static readonly Dictionary<Type, int> s_ids = [];
    private static readonly ConcurrentDictionary<Type, StructEntry?> s_byType = new();
    private static int s_count = 1;

    public static int Register(Type type, ulong length, Func<IntPtr, object> box, Action<LuaVm, IntPtr, object> pushBoxed)
    {
        lock (Gate)
        {
            if (s_ids.TryGetValue(type, out int known)) return known;
            var entries = s_entries;
            if (s_count == entries.Length)
            {
                var grown = new StructEntry[entries.Length * 2];
                Array.Copy(entries, grown, entries.Length);
                s_entries = entries = grown;
            }
            int id = s_count++;
            entries[id] = new StructEntry(type, length, box, pushBoxed);
            s_ids[type] = id;
            return id;
        }
    }

    /// <summary>The entry of an id read from a userdata; null for an id no struct has.</summary>
    public static StructEntry? Get(int id)
    {
        var entries = s_entries;
        return (uint)id < (uint)entries.Length ? entries[id] : null;
    }

    /// <summary>The id of a value type that is held inline, or 0.</summary>
    public static int IdOf(Type type)
    {
        if (ForType(type) is null) return 0;
        lock (Gate) return s_ids.TryGetValue(type, out int id) ? id : 0;
    }

    /// <summary>The entry of a value type that is held inline, or null for one that stays boxed.</summary>
    public static StructEntry? ForType(Type type) => s_byType.GetOrAdd(type, static t =>
    {
        if (!t.IsValueType || t.IsEnum || t.IsPrimitive || t.ContainsGenericParameters || t.IsByRefLike) return null;
        var inline = typeof(InlineStruct<>).MakeGenericType(t);
        int id = (int)inline.GetField(nameof(InlineStruct<int>.Id), BindingFlags.Public | BindingFlags.Static)!.GetValue(null)!;
        return id == 0 ? null : Get(id);
    });

    /// <summary>The entry of the inline value at a stack slot, with the value's address; null for anything else.</summary>
    public static StructEntry? At(IntPtr l, int idx, out byte* value)
    {
        value = null;
        byte* p = (byte*)lua_touserdata(l, idx);
        if (p == null) return null;
        ulong length = lua_rawlen(l, idx);
        if (length < StructHeader.Size) return null;
        var header = (StructHeader*)p;
        if (header->Magic != StructHeader.Tag || Get(header->TypeId) is not { } entry || entry.Length != length) return null;
        value = p + StructHeader.Size;
        return entry;
    }
}
