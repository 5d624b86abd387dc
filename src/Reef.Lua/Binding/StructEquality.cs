using System.Reflection;
using Reef.Lua.Marshalling;
using static Reef.Lua.Interop.LuaNative;

namespace Reef.Lua.Binding;

/// <summary>
/// <c>__eq</c> of a value type: two values of the type compare with the type's own <c>==</c> when it has one, else
/// field by field; a value of another type is never equal.
/// </summary>
internal sealed unsafe class StructEquality<T> : LuaCallable where T : struct
{
    private readonly Func<T, T, bool>? _equals;

    public StructEquality(string name, MethodInfo? equality) : base(name) =>
        _equals = equality is null ? null : equality.CreateDelegate<Func<T, T, bool>>();

    public override int Invoke(LuaVm vm, IntPtr l)
    {
        bool equal = TryRead(vm, l, 1, out T a) && TryRead(vm, l, 2, out T b) &&
                     (_equals is { } eq ? eq(a, b) : EqualityComparer<T>.Default.Equals(a, b));
        lua_pushboolean(l, equal ? 1 : 0);
        return 1;
    }

    private static bool TryRead(LuaVm vm, IntPtr l, int idx, out T value)
    {
        if (InlineStruct<T>.IsInline)
        {
            byte* p = InlineStruct<T>.Address(l, idx);
            value = p == null ? default : InlineStruct<T>.Read(p);
            return p != null;
        }
        if (LuaMarshal.TryGetObject(vm, l, idx, out object? o) && o is T typed)
        {
            value = typed;
            return true;
        }
        value = default;
        return false;
    }
}
