using System.Linq.Expressions;

namespace Reef.Lua.Binding;

/// <summary>
/// A member with one overload or an accessor: no choice to make, the thunk runs directly. Until the overload's
/// thunk is compiled every call asks the overload for it; from then on the compiled thunk is called straight.
/// </summary>
internal sealed class BodyCallable : LuaCallable
{
    private readonly Overload _overload;
    private LuaBody _body;

    public BodyCallable(string name, Overload overload) : base(name)
    {
        _overload = overload;
        _body = ThroughOverload;
    }

    public BodyCallable(string name, Func<Expression<LuaBody>> make) : this(name, new Overload(make, [], 0, "", 0))
    {
    }

    public override int Invoke(LuaVm vm, IntPtr l) => _body(vm, l);

    internal override void Prepare() => _overload.CompileNow();

    private int ThroughOverload(LuaVm vm, IntPtr l)
    {
        var body = _overload.Body;
        if (_overload.IsCompiled) _body = body;
        return body(vm, l);
    }
}
