using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Reef.Lua.Marshalling;
using static Reef.Lua.Interop.LuaNative;

namespace Reef.Lua.Interop;

/// <summary>
/// Native entries for a number field of an inline value type. Upvalue 1 is the accessor's callable id, as for
/// <see cref="LuaEntry"/>; upvalue 2 packs the field's offset and kind with the struct's id and userdata length.
/// A call on anything but the expected userdata and a plain number is handed to <see cref="LuaEntry.Run"/>.
/// </summary>
internal static unsafe class InlineFieldEntry
{
    public const int Float = 1;
    public const int Double = 2;
    public const int Int32 = 3;

    public static delegate* unmanaged[Cdecl]<IntPtr, int> GetPointer => &Get;

    public static delegate* unmanaged[Cdecl]<IntPtr, int> SetPointer => &Set;

    public static int KindOf(Type t) =>
        t == typeof(float) ? Float : t == typeof(double) ? Double : t == typeof(int) ? Int32 : 0;

    public static long Pack(int offset, int kind, int structId, int length) =>
        (long)offset | (long)kind << 16 | (long)structId << 24 | (long)length << 40;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Get(IntPtr l)
    {
        byte* field = Field(l, out long info);
        if (field == null) return LuaEntry.Run(l);
        switch (Kind(info))
        {
            case Float: lua_pushnumber(l, Unsafe.ReadUnaligned<float>(field)); break;
            case Double: lua_pushnumber(l, Unsafe.ReadUnaligned<double>(field)); break;
            default: lua_pushinteger(l, Unsafe.ReadUnaligned<int>(field)); break;
        }
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Set(IntPtr l)
    {
        byte* field = Field(l, out long info);
        if (field == null || lua_type(l, 2) != TypeNumber) return LuaEntry.Run(l);
        switch (Kind(info))
        {
            case Float:
                Unsafe.WriteUnaligned(field, (float)lua_tonumberx(l, 2, null));
                break;
            case Double:
                Unsafe.WriteUnaligned(field, lua_tonumberx(l, 2, null));
                break;
            default:
                // Floats with an integer value and integers out of range take the accessor's own reading.
                if (lua_isinteger(l, 2) == 0) return LuaEntry.Run(l);
                long v = lua_tointegerx(l, 2, null);
                if (v != (int)v) return LuaEntry.Run(l);
                Unsafe.WriteUnaligned(field, (int)v);
                break;
        }
        return 0;
    }

    private static int Kind(long info) => (int)(info >> 16) & 0xFF;

    /// <summary>The field's address when slot 1 holds a value of the accessor's struct, else null.</summary>
    private static byte* Field(IntPtr l, out long info)
    {
        info = lua_tointegerx(l, UpvalueIndex(2), null);
        byte* p = (byte*)lua_touserdata(l, 1);
        if (p == null || lua_rawlen(l, 1) != (ulong)(info >> 40 & 0xFFFF)) return null;
        var header = (StructHeader*)p;
        if (header->Magic != StructHeader.Tag || header->TypeId != (int)(info >> 24 & 0xFFFF)) return null;
        return p + StructHeader.Size + (int)(info & 0xFFFF);
    }
}
