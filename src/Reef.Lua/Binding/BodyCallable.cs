namespace Reef.Lua.Binding;

/// <summary>A member with one overload: no choice to make, the thunk runs directly.</summary>
internal sealed class BodyCallable : LuaCallable
{
    private readonly LuaBody _body;

    public BodyCallable(string name, LuaBody body) : base(name) => _body = body;

    public override int Invoke(LuaVm vm, IntPtr l) => _body(vm, l);
}
