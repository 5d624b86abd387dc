using System.Reflection;
using System.Runtime.InteropServices;
using Reef.Lua.Interop;
using Reef.Lua.Marshalling;
using static Reef.Lua.Interop.LuaNative;

namespace Reef.Lua.Binding;

/// <summary>
/// The getter or setter of a number field of a value type held inline (a vector's <c>x</c>, a colour's <c>r</c>).
/// Lua reaches it through an entry of its own that reads or writes the field's bytes in the userdata with no
/// managed object on the way; any call that entry does not recognise (another kind of value, a number given as
/// text, an integer out of range) goes to the compiled accessor, so results and errors stay the accessor's own.
/// </summary>
internal sealed class InlineFieldCallable : LuaCallable
{
    private readonly BodyCallable _accessor;
    private readonly long _info;
    private readonly bool _setter;

    private InlineFieldCallable(string name, BodyCallable accessor, long info, bool setter) : base(name)
    {
        _accessor = accessor;
        _info = info;
        _setter = setter;
    }

    /// <summary>The fast accessor of <paramref name="field"/>, or null when the field or its type does not qualify.</summary>
    public static InlineFieldCallable? TryCreate(string name, FieldInfo field, BodyCallable accessor, bool setter)
    {
        var type = field.DeclaringType!;
        if (field.IsStatic || field.IsLiteral || (setter && field.IsInitOnly)) return null;
        int kind = InlineFieldEntry.KindOf(field.FieldType);
        if (kind == 0 || !HasBlittableLayout(type) || StructTypes.ForType(type) is not { } entry) return null;
        int id = StructTypes.IdOf(type);
        // The layout of a blittable type is the same managed and marshalled, so the marshalled offset is the field's.
        long offset = Marshal.OffsetOf(type, field.Name);
        if (id <= 0 || id > 0xFFFF || entry.Length > 0xFFFF || offset > 0xFFFF) return null;
        return new InlineFieldCallable(name, accessor, InlineFieldEntry.Pack((int)offset, kind, id, (int)entry.Length), setter);
    }

    public override int Invoke(LuaVm vm, IntPtr l) => _accessor.Invoke(vm, l);

    internal override void Prepare() => _accessor.Prepare();

    internal override unsafe void PushClosure(IntPtr l)
    {
        lua_pushinteger(l, Id);
        lua_pushinteger(l, _info);
        lua_pushcclosure(l, _setter ? InlineFieldEntry.SetPointer : InlineFieldEntry.GetPointer, 2);
    }

    /// <summary>Sequential or explicit layout and only blittable primitive fields, nested structs of the same kind included.</summary>
    private static bool HasBlittableLayout(Type type)
    {
        if (!type.IsLayoutSequential && !type.IsExplicitLayout) return false;
        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            var t = f.FieldType;
            if (t.IsEnum) t = Enum.GetUnderlyingType(t);
            bool blittable = t == typeof(float) || t == typeof(double) || t == typeof(int) || t == typeof(uint) ||
                             t == typeof(long) || t == typeof(ulong) || t == typeof(short) || t == typeof(ushort) ||
                             t == typeof(byte) || t == typeof(sbyte) || t == typeof(nint) || t == typeof(nuint) ||
                             (t.IsValueType && !t.IsPrimitive && t != type && HasBlittableLayout(t));
            if (!blittable) return false;
        }
        return true;
    }
}
