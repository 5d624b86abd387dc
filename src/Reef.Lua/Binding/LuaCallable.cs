namespace Reef.Lua.Binding;

/// <summary>
/// Something Lua can call through the single native entry point: the closure's first upvalue is the callable's
/// id in <see cref="LuaCallables"/>. Implementations read their arguments from the stack, push their results
/// and return how many; they may throw, and the entry point turns the exception into the failure marker.
/// </summary>
internal abstract class LuaCallable
{
    protected LuaCallable(string name) => Name = name;

    /// <summary>Shown in front of the error text when the call fails.</summary>
    public string Name { get; }

    public int Id { get; set; }

    public abstract int Invoke(LuaVm vm, IntPtr l);

    /// <summary>Pushes the C closure Lua calls this through: the shared entry point with the id as upvalue 1.</summary>
    internal virtual unsafe void PushClosure(IntPtr l)
    {
        Interop.LuaNative.lua_pushinteger(l, Id);
        Interop.LuaNative.lua_pushcclosure(l, Interop.LuaEntry.Pointer, 1);
    }

    /// <summary>Compiles what the first call would, so a fault in a member's thunk shows without calling it.</summary>
    internal virtual void Prepare()
    {
    }
}
