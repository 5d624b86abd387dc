using System.Collections;
using System.Runtime.CompilerServices;
using Reef.Lua.Binding;
using Reef.Lua.Interop;
using static Reef.Lua.Interop.LuaNative;

namespace Reef.Lua.Marshalling;

/// <summary>
/// Typed reads and pushes between the Lua stack and C#. The member thunks call these directly (chosen by the
/// parameter type when the thunk is built), so numbers, booleans, strings and engine objects cross without
/// boxing. Reads throw <see cref="LuaArgumentException"/> for a value of the wrong kind; the thunk turns that
/// into a Lua error.
/// </summary>
internal static unsafe class LuaMarshal
{
    public static string TypeName(IntPtr l, int idx) => lua_type(l, idx) switch
    {
        TypeNone => "no value",
        TypeNil => "nil",
        TypeBoolean => "boolean",
        TypeLightUserData => "light userdata",
        TypeNumber => lua_isinteger(l, idx) != 0 ? "integer" : "number",
        TypeString => "string",
        TypeTable => "table",
        TypeFunction => "function",
        TypeUserData => "userdata",
        TypeThread => "thread",
        _ => "unknown",
    };

    private static LuaArgumentException Bad(IntPtr l, int idx, string expected) =>
        new($"bad argument #{idx} ({expected} expected, got {TypeName(l, idx)})");

    // ---- reads -------------------------------------------------------------------------------------------

    public static bool ReadBoolean(LuaVm vm, IntPtr l, int idx) => lua_toboolean(l, idx) != 0;

    public static double ReadDouble(LuaVm vm, IntPtr l, int idx)
    {
        int ok;
        double d = lua_tonumberx(l, idx, &ok);
        if (ok == 0) throw Bad(l, idx, "number");
        return d;
    }

    public static long ReadInt64(LuaVm vm, IntPtr l, int idx)
    {
        int ok;
        long v = lua_tointegerx(l, idx, &ok);
        if (ok != 0) return v;
        // A float without an integer value (a division result, say) is refused, as Lua's own library does.
        lua_tonumberx(l, idx, &ok);
        if (ok == 0) throw Bad(l, idx, "number");
        throw new LuaArgumentException($"bad argument #{idx} (number has no integer representation)");
    }

    public static int ReadInt32(LuaVm vm, IntPtr l, int idx)
    {
        int ok;
        long v = lua_tointegerx(l, idx, &ok);
        return ok != 0 && v == (int)v ? (int)v : (int)Ranged(vm, l, idx, int.MinValue, int.MaxValue, "Int32");
    }

    public static uint ReadUInt32(LuaVm vm, IntPtr l, int idx)
    {
        int ok;
        long v = lua_tointegerx(l, idx, &ok);
        return ok != 0 && v == (uint)v ? (uint)v : (uint)Ranged(vm, l, idx, uint.MinValue, uint.MaxValue, "UInt32");
    }

    public static short ReadInt16(LuaVm vm, IntPtr l, int idx) =>
        (short)Ranged(vm, l, idx, short.MinValue, short.MaxValue, "Int16");

    public static ushort ReadUInt16(LuaVm vm, IntPtr l, int idx) =>
        (ushort)Ranged(vm, l, idx, ushort.MinValue, ushort.MaxValue, "UInt16");

    public static byte ReadByte(LuaVm vm, IntPtr l, int idx) => (byte)Ranged(vm, l, idx, byte.MinValue, byte.MaxValue, "Byte");

    public static sbyte ReadSByte(LuaVm vm, IntPtr l, int idx) =>
        (sbyte)Ranged(vm, l, idx, sbyte.MinValue, sbyte.MaxValue, "SByte");

    public static char ReadChar(LuaVm vm, IntPtr l, int idx) => (char)Ranged(vm, l, idx, char.MinValue, char.MaxValue, "Char");

    /// <summary>An integer within [<paramref name="min"/>, <paramref name="max"/>] for a narrower integer type.</summary>
    private static long Ranged(LuaVm vm, IntPtr l, int idx, long min, long max, string typeName)
    {
        long v = ReadInt64(vm, l, idx);
        if (v < min || v > max) throw new LuaArgumentException($"bad argument #{idx} (value out of range for {typeName})");
        return v;
    }

    /// <summary>
    /// An unsigned 64-bit integer. A negative Lua integer is read as its two's-complement bits, since ids above
    /// 2^63 are negative in Lua; a float counts only when it is a whole number in range.
    /// </summary>
    public static ulong ReadUInt64(LuaVm vm, IntPtr l, int idx)
    {
        int ok;
        long v = lua_tointegerx(l, idx, &ok);
        if (ok != 0) return unchecked((ulong)v);
        double d = lua_tonumberx(l, idx, &ok);
        if (ok == 0) throw Bad(l, idx, "number");
        if (d != Math.Floor(d) || double.IsInfinity(d))
            throw new LuaArgumentException($"bad argument #{idx} (number has no integer representation)");
        if (d < 0 || d >= 18446744073709551616.0)
            throw new LuaArgumentException($"bad argument #{idx} (value out of range for UInt64)");
        return (ulong)d;
    }

    public static string? ReadString(LuaVm vm, IntPtr l, int idx)
    {
        int t = lua_type(l, idx);
        if (t == TypeString)
        {
            nuint len;
            byte* p = lua_tolstring(l, idx, &len);
            return vm.Strings.Get(p, (int)len);
        }
        if (t == TypeNil || t == TypeNone) return null;
        if (t == TypeNumber) return NumberText(l, idx);
        throw Bad(l, idx, "string");
    }

    /// <summary>Text of a number without converting the stack slot in place (which would upset lua_next).</summary>
    public static string NumberText(IntPtr l, int idx)
    {
        lua_pushvalue(l, idx);
        nuint len;
        byte* p = lua_tolstring(l, -1, &len);
        string s = System.Text.Encoding.UTF8.GetString(p, (int)len);
        lua_pop(l, 1);
        return s;
    }

    public static byte[]? ReadBytes(LuaVm vm, IntPtr l, int idx)
    {
        int t = lua_type(l, idx);
        if (t == TypeNil || t == TypeNone) return null;
        if (t == TypeUserData && TryGetObject(vm, l, idx, out object? o) && o is byte[] b) return b;
        if (t != TypeString) throw Bad(l, idx, "string");
        nuint len;
        byte* p = lua_tolstring(l, idx, &len);
        return new ReadOnlySpan<byte>(p, (int)len).ToArray();
    }

    /// <summary>
    /// The C# value a userdata of ours stands for: the object itself, or for a value type a boxed copy, so
    /// whoever gets it cannot change the script's value.
    /// </summary>
    public static bool TryGetObject(LuaVm vm, IntPtr l, int idx, out object? value)
    {
        value = null;
        // Null for anything but userdata; a light userdata has no length, so it never passes for ours.
        var box = (ObjectBox*)lua_touserdata(l, idx);
        if (box == null) return false;
        if (lua_rawlen(l, idx) == (ulong)sizeof(ObjectBox) && box->Magic == ObjectBox.Tag)
        {
            value = vm.Objects.Get(box->Slot);
            return value is not null;
        }
        if (StructTypes.At(l, idx, out byte* bytes) is not { } entry) return false;
        value = entry.Box((IntPtr)bytes);
        return true;
    }

    /// <summary>The C# type of the value a userdata of ours stands for, without boxing an inline value.</summary>
    public static Type? TypeOf(LuaVm vm, IntPtr l, int idx)
    {
        if (lua_type(l, idx) != TypeUserData) return null;
        if (lua_rawlen(l, idx) == (ulong)sizeof(ObjectBox))
        {
            var box = (ObjectBox*)lua_touserdata(l, idx);
            if (box->Magic == ObjectBox.Tag) return vm.Objects.Get(box->Slot)?.GetType();
        }
        return StructTypes.At(l, idx, out _)?.Type;
    }

    public static T? ReadObject<T>(LuaVm vm, IntPtr l, int idx) where T : class
    {
        int t = lua_type(l, idx);
        if (t == TypeNil || t == TypeNone) return null;
        if (TryGetObject(vm, l, idx, out object? o) && o is T typed) return typed;
        throw Bad(l, idx, typeof(T).Name);
    }

    /// <summary>A type given as a type object or as an exported type table.</summary>
    public static Type? ReadType(LuaVm vm, IntPtr l, int idx)
    {
        if (vm.TryGetTypeTable(l, idx, out var type)) return type;
        return ReadObject<Type>(vm, l, idx);
    }

    public static T ReadTarget<T>(LuaVm vm, IntPtr l, int idx) where T : class
    {
        if (TryGetObject(vm, l, idx, out object? o) && o is T typed) return typed;
        throw new LuaArgumentException(
            $"bad self ({typeof(T).Name} expected, got {TypeName(l, idx)}; call members with ':')");
    }

    public static T ReadStruct<T>(LuaVm vm, IntPtr l, int idx) where T : struct
    {
        if (InlineStruct<T>.IsInline)
        {
            byte* value = InlineStruct<T>.Address(l, idx);
            if (value == null) throw Bad(l, idx, typeof(T).Name);
            return InlineStruct<T>.Read(value);
        }
        if (TryGetObject(vm, l, idx, out object? o) && o is T typed) return typed;
        throw Bad(l, idx, typeof(T).Name);
    }

    /// <summary>Stores a changed value back into the userdata it was read from (a value-type member's target).</summary>
    public static void WriteStruct<T>(LuaVm vm, IntPtr l, int idx, T value) where T : struct
    {
        if (InlineStruct<T>.IsInline)
        {
            byte* bytes = InlineStruct<T>.Address(l, idx);
            if (bytes != null) InlineStruct<T>.Write(bytes, value);
            return;
        }
        if (lua_rawlen(l, idx) != (ulong)sizeof(ObjectBox)) return;
        var box = (ObjectBox*)lua_touserdata(l, idx);
        if (box != null && box->Magic == ObjectBox.Tag) vm.Objects.Replace(box->Slot, value);
    }

    public static T? ReadNullable<T>(LuaVm vm, IntPtr l, int idx) where T : struct
    {
        int t = lua_type(l, idx);
        if (t == TypeNil || t == TypeNone) return null;
        return LuaConvert<T>.Read(vm, l, idx);
    }

    public static object? ReadAny(LuaVm vm, IntPtr l, int idx)
    {
        switch (lua_type(l, idx))
        {
            case TypeNil:
            case TypeNone:
                return null;
            case TypeBoolean:
                return lua_toboolean(l, idx) != 0;
            case TypeNumber:
                if (lua_isinteger(l, idx) != 0) return lua_tointegerx(l, idx, null);
                return lua_tonumberx(l, idx, null);
            case TypeString:
                return ReadString(vm, l, idx);
            case TypeTable:
                return new LuaTable(vm, vm.RefValue(l, idx));
            case TypeFunction:
                return new LuaFunction(vm, vm.RefValue(l, idx));
            case TypeUserData:
                // A boxed value type is copied, so the callee's value and the script's stay apart.
                return TryGetObject(vm, l, idx, out object? o) ? RuntimeHelpers.GetObjectValue(o) : null;
            case TypeLightUserData:
                return (IntPtr)lua_touserdata(l, idx);
            default:
                return null;
        }
    }

    public static LuaTable? ReadLuaTable(LuaVm vm, IntPtr l, int idx)
    {
        int t = lua_type(l, idx);
        if (t == TypeNil || t == TypeNone) return null;
        if (t != TypeTable) throw Bad(l, idx, "table");
        return new LuaTable(vm, vm.RefValue(l, idx));
    }

    public static LuaFunction? ReadLuaFunction(LuaVm vm, IntPtr l, int idx)
    {
        int t = lua_type(l, idx);
        if (t == TypeNil || t == TypeNone) return null;
        if (t != TypeFunction) throw Bad(l, idx, "function");
        return new LuaFunction(vm, vm.RefValue(l, idx));
    }

    public static TDelegate? ReadDelegate<TDelegate>(LuaVm vm, IntPtr l, int idx) where TDelegate : Delegate
    {
        int t = lua_type(l, idx);
        if (t == TypeNil || t == TypeNone) return null;
        if (t == TypeFunction) return (TDelegate)vm.Delegates.Get(l, idx, typeof(TDelegate));
        if (TryGetObject(vm, l, idx, out object? o) && o is TDelegate d) return d;
        throw Bad(l, idx, "function");
    }

    public static IEnumerator? ReadEnumerator(LuaVm vm, IntPtr l, int idx)
    {
        int t = lua_type(l, idx);
        if (t == TypeNil || t == TypeNone) return null;
        if (t == TypeFunction) return new LuaRoutine(new LuaFunction(vm, vm.RefValue(l, idx)));
        if (TryGetObject(vm, l, idx, out object? o) && o is IEnumerator e) return e;
        throw Bad(l, idx, "function or routine");
    }

    public static T[]? ReadArray<T>(LuaVm vm, IntPtr l, int idx)
    {
        int t = lua_type(l, idx);
        if (t == TypeNil || t == TypeNone) return null;
        if (TryGetObject(vm, l, idx, out object? o) && o is T[] array) return array;
        if (t != TypeTable) throw Bad(l, idx, typeof(T).Name + "[]");
        int abs = lua_absindex(l, idx);
        int n = (int)lua_rawlen(l, abs);
        var result = new T[n];
        for (int i = 0; i < n; i++)
        {
            lua_rawgeti(l, abs, i + 1);
            try { result[i] = LuaConvert<T>.Read(vm, l, lua_gettop(l)); }
            finally { lua_pop(l, 1); }
        }
        return result;
    }

    public static T[] ReadParams<T>(LuaVm vm, IntPtr l, int start)
    {
        int top = lua_gettop(l);
        if (top < start) return [];
        var result = new T[top - start + 1];
        for (int i = start; i <= top; i++) result[i - start] = LuaConvert<T>.Read(vm, l, i);
        return result;
    }

    // ---- pushes ------------------------------------------------------------------------------------------

    public static void PushBoolean(IntPtr l, bool value) => lua_pushboolean(l, value ? 1 : 0);

    public static void PushDouble(IntPtr l, double value) => lua_pushnumber(l, value);

    public static void PushInt64(IntPtr l, long value) => lua_pushinteger(l, value);

    public static void PushUInt64(IntPtr l, ulong value) => lua_pushinteger(l, unchecked((long)value));

    public static void PushString(IntPtr l, string? value)
    {
        if (value is null) lua_pushnil(l);
        else LuaNative.PushString(l, value);
    }

    public static void PushBytes(IntPtr l, byte[]? value)
    {
        if (value is null) lua_pushnil(l);
        else LuaNative.PushBytes(l, value);
    }

    public static void PushStruct<T>(LuaVm vm, IntPtr l, T value) where T : struct
    {
        if (InlineStruct<T>.IsInline) InlineStruct<T>.Push(vm, l, value);
        else vm.PushUserData(l, value, byIdentity: false);
    }

    public static void PushNullable<T>(LuaVm vm, IntPtr l, T? value) where T : struct
    {
        if (value.HasValue) LuaConvert<T>.Push(vm, l, value.GetValueOrDefault());
        else lua_pushnil(l);
    }

    /// <summary>Pushes a value whose static type is a class: no boxed numbers can hide in it.</summary>
    public static void PushRef(LuaVm vm, IntPtr l, object? value)
    {
        switch (value)
        {
            case null:
                lua_pushnil(l);
                return;
            case string s:
                LuaNative.PushString(l, s);
                return;
            case LuaHandle h:
                vm.PushHandle(l, h);
                return;
            case byte[] b:
                LuaNative.PushBytes(l, b);
                return;
            case Delegate d when LuaDelegateTarget.TryGet(d, out var target) && target!.Function.Machine == vm &&
                                 target.Function.IsAlive:
                vm.PushHandle(l, target.Function);
                return;
            default:
                var type = value.GetType();
                if (!type.IsValueType) vm.PushUserData(l, value, byIdentity: true);
                else if (StructTypes.ForType(type) is { } inline) inline.PushBoxed(vm, l, value);
                // A box of its own, so the userdata is a copy of the value, not a view of the caller's box.
                else vm.PushUserData(l, RuntimeHelpers.GetObjectValue(value)!, byIdentity: false);
                return;
        }
    }

    /// <summary>
    /// Pushes an object whose static type is a class that can hold no text, handle, bytes or delegate (a scene
    /// object, a component): straight to its userdata, found by identity.
    /// </summary>
    public static void PushObject(LuaVm vm, IntPtr l, object? value)
    {
        if (value is null) lua_pushnil(l);
        else vm.PushUserData(l, value, byIdentity: true);
    }

    /// <summary>Pushes any value: numbers as integers or floats, enums as integers, the rest as for classes.</summary>
    public static void PushAny(LuaVm vm, IntPtr l, object? value)
    {
        switch (value)
        {
            case null: lua_pushnil(l); return;
            case bool b: lua_pushboolean(l, b ? 1 : 0); return;
            case int i: lua_pushinteger(l, i); return;
            case long i: lua_pushinteger(l, i); return;
            case double d: lua_pushnumber(l, d); return;
            case float f: lua_pushnumber(l, f); return;
            case string s: LuaNative.PushString(l, s); return;
            case ulong u: lua_pushinteger(l, unchecked((long)u)); return;
            case uint u: lua_pushinteger(l, u); return;
            case short s: lua_pushinteger(l, s); return;
            case ushort s: lua_pushinteger(l, s); return;
            case byte b: lua_pushinteger(l, b); return;
            case sbyte b: lua_pushinteger(l, b); return;
            case char c: lua_pushinteger(l, c); return;
            case decimal m: lua_pushnumber(l, (double)m); return;
            case Enum e: lua_pushinteger(l, EnumValue(e)); return;
            default: PushRef(vm, l, value); return;
        }
    }

    public static long EnumValue(Enum e) => Type.GetTypeCode(Enum.GetUnderlyingType(e.GetType())) switch
    {
        TypeCode.UInt64 => unchecked((long)Convert.ToUInt64(e)),
        _ => Convert.ToInt64(e),
    };
}
