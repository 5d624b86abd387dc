using System.Runtime.CompilerServices;
using static Reef.Lua.Interop.LuaNative;

namespace Reef.Lua.Marshalling;

/// <summary>
/// A value type whose bytes a userdata holds (structs without managed references): pushing writes the bytes
/// into a new userdata with the type's shared metatable, reading copies them out, and a member that changes the
/// value writes it back. Nothing crosses through a managed box, so no garbage either way. Structs holding
/// references stay boxed in the machine's object table.
/// </summary>
internal static unsafe class InlineStruct<T> where T : struct
{
    public static readonly bool IsInline = !RuntimeHelpers.IsReferenceOrContainsReferences<T>();

    private static readonly ulong Length = (ulong)(StructHeader.Size + Unsafe.SizeOf<T>());

    public static readonly int Id = IsInline ? StructTypes.Register(typeof(T), Length, BoxAt, PushBoxed) : 0;

    public static void Push(LuaVm vm, IntPtr l, T value)
    {
        // No user value slot: values are made on every read, and the few scripts that give one a user value
        // keep it in the machine's side table instead (see LuaVm.PushStructUserValues).
        byte* p = (byte*)lua_newuserdatauv(l, (nuint)Length, 0);
        var header = (StructHeader*)p;
        header->Magic = StructHeader.Tag;
        header->TypeId = Id;
        Unsafe.WriteUnaligned(p + StructHeader.Size, value);
        lua_rawgeti(l, RegistryIndex, vm.StructMetatableRef(l, Id, typeof(T)));
        lua_setmetatable(l, -2);
    }

    /// <summary>The address of the value when the slot holds an inline <typeparamref name="T"/>, else null.</summary>
    public static byte* Address(IntPtr l, int idx)
    {
        byte* p = (byte*)lua_touserdata(l, idx);
        if (p == null || lua_rawlen(l, idx) != Length) return null;
        var header = (StructHeader*)p;
        return header->Magic == StructHeader.Tag && header->TypeId == Id ? p + StructHeader.Size : null;
    }

    public static T Read(byte* value) => Unsafe.ReadUnaligned<T>(value);

    public static void Write(byte* value, T v) => Unsafe.WriteUnaligned(value, v);

    private static object BoxAt(IntPtr value) => Unsafe.ReadUnaligned<T>((void*)value);

    private static void PushBoxed(LuaVm vm, IntPtr l, object boxed) => Push(vm, l, (T)boxed);
}
