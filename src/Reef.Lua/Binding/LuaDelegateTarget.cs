using System.Runtime.CompilerServices;
using static Reef.Lua.Interop.LuaNative;

namespace Reef.Lua.Binding;

/// <summary>
/// The target object of a delegate made from a Lua function: the compiled delegate body calls back into these
/// members. It keeps the function's handle, so the function lives as long as the delegate does.
/// </summary>
internal sealed class LuaDelegateTarget
{
    // Compiled delegates carry the expression compiler's closure as their target, so the Lua function behind a
    // delegate is found through this table instead.
    private static readonly ConditionalWeakTable<Delegate, LuaDelegateTarget> Owners = new();

    public LuaDelegateTarget(LuaFunction function) => Function = function;

    public static void Remember(Delegate d, LuaDelegateTarget target) => Owners.AddOrUpdate(d, target);

    public static bool TryGet(Delegate d, out LuaDelegateTarget? target) => Owners.TryGetValue(d, out target);

    public LuaFunction Function { get; }

    public LuaVm Vm => Function.Machine;

    /// <summary>Pushes the function; returns the state, or zero when the machine is gone (warned once).</summary>
    public IntPtr Begin(int nargs, out int top)
    {
        var vm = Function.Machine;
        if (vm.IsDisposed || !Function.IsAlive)
        {
            vm.WarnDisposed("a delegate");
            top = 0;
            return IntPtr.Zero;
        }
        top = vm.BeginCall(nargs, out IntPtr l);
        Function.Push(l);
        return l;
    }

    public void Run(int top, int nargs, int nresults) => Function.Machine.Run(top, nargs, nresults);

    public void End(int top) => Function.Machine.EndCall(top);

    public static bool IsNil(IntPtr l, int idx) => lua_type(l, idx) <= TypeNil;
}
