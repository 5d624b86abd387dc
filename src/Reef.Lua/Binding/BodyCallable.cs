using System.Linq.Expressions;

namespace Reef.Lua.Binding;

/// <summary>A member with one overload or an accessor: no choice to make, the thunk runs directly.</summary>
internal sealed class BodyCallable : LuaCallable
{
    private readonly Overload _overload;

    public BodyCallable(string name, Overload overload) : base(name) => _overload = overload;

    public BodyCallable(string name, Func<Expression<LuaBody>> make) : this(name, new Overload(make, [], 0, "", 0))
    {
    }

    public override int Invoke(LuaVm vm, IntPtr l) => _overload.Body(vm, l);

    internal override void Prepare() => _overload.CompileNow();
}
