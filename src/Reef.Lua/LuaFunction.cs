using Reef.Lua.Marshalling;
using static Reef.Lua.Interop.LuaNative;

namespace Reef.Lua;

/// <summary>
/// A handle on a Lua function. Calls run in protected mode with a traceback; a Lua error surfaces as
/// <see cref="LuaException"/>. The typed forms push and read without boxing. Calls into a disposed machine do
/// nothing and return default (one warning per machine).
/// </summary>
public sealed class LuaFunction : LuaHandle
{
    internal LuaFunction(LuaVm machine, int reference) : base(machine, reference)
    {
    }

    /// <summary>Calls with any arguments and returns every result.</summary>
    public object?[] Call(params object?[]? args)
    {
        if (!CanUse("LuaFunction.Call")) return [];
        args ??= [null];
        int top = Begin(args.Length, out IntPtr l);
        try
        {
            foreach (var a in args) LuaMarshal.PushAny(Machine, l, a);
            Machine.Run(top, args.Length, MultipleResults);
            int n = lua_gettop(l) - top - 1;
            var results = new object?[n];
            for (int i = 0; i < n; i++) results[i] = LuaMarshal.ReadAny(Machine, l, top + 2 + i);
            return results;
        }
        finally
        {
            Machine.EndCall(top);
        }
    }

    /// <summary>Calls without arguments or results.</summary>
    public void Call()
    {
        if (!CanUse("LuaFunction.Call")) return;
        int top = Begin(0, out _);
        try { Machine.Run(top, 0, 0); }
        finally { Machine.EndCall(top); }
    }

    /// <summary>Calls with one argument, no results.</summary>
    public void Call<T1>(T1 a)
    {
        if (!CanUse("LuaFunction.Call")) return;
        int top = Begin(1, out IntPtr l);
        try
        {
            LuaConvert<T1>.Push(Machine, l, a);
            Machine.Run(top, 1, 0);
        }
        finally { Machine.EndCall(top); }
    }

    /// <summary>Calls with two arguments, no results.</summary>
    public void Call<T1, T2>(T1 a, T2 b)
    {
        if (!CanUse("LuaFunction.Call")) return;
        int top = Begin(2, out IntPtr l);
        try
        {
            LuaConvert<T1>.Push(Machine, l, a);
            LuaConvert<T2>.Push(Machine, l, b);
            Machine.Run(top, 2, 0);
        }
        finally { Machine.EndCall(top); }
    }

    /// <summary>Calls with three arguments, no results.</summary>
    public void Call<T1, T2, T3>(T1 a, T2 b, T3 c)
    {
        if (!CanUse("LuaFunction.Call")) return;
        int top = Begin(3, out IntPtr l);
        try
        {
            LuaConvert<T1>.Push(Machine, l, a);
            LuaConvert<T2>.Push(Machine, l, b);
            LuaConvert<T3>.Push(Machine, l, c);
            Machine.Run(top, 3, 0);
        }
        finally { Machine.EndCall(top); }
    }

    /// <summary>Calls with four arguments, no results.</summary>
    public void Call<T1, T2, T3, T4>(T1 a, T2 b, T3 c, T4 d)
    {
        if (!CanUse("LuaFunction.Call")) return;
        int top = Begin(4, out IntPtr l);
        try
        {
            LuaConvert<T1>.Push(Machine, l, a);
            LuaConvert<T2>.Push(Machine, l, b);
            LuaConvert<T3>.Push(Machine, l, c);
            LuaConvert<T4>.Push(Machine, l, d);
            Machine.Run(top, 4, 0);
        }
        finally { Machine.EndCall(top); }
    }

    /// <summary>Calls without arguments and returns the first result (nil gives default).</summary>
    public TResult? Invoke<TResult>()
    {
        if (!CanUse("LuaFunction.Invoke")) return default;
        int top = Begin(0, out IntPtr l);
        try
        {
            Machine.Run(top, 0, 1);
            return Result<TResult>(l, top);
        }
        finally { Machine.EndCall(top); }
    }

    /// <summary>Calls with one argument and returns the first result (nil gives default).</summary>
    public TResult? Invoke<T1, TResult>(T1 a)
    {
        if (!CanUse("LuaFunction.Invoke")) return default;
        int top = Begin(1, out IntPtr l);
        try
        {
            LuaConvert<T1>.Push(Machine, l, a);
            Machine.Run(top, 1, 1);
            return Result<TResult>(l, top);
        }
        finally { Machine.EndCall(top); }
    }

    /// <summary>Calls with two arguments and returns the first result (nil gives default).</summary>
    public TResult? Invoke<T1, T2, TResult>(T1 a, T2 b)
    {
        if (!CanUse("LuaFunction.Invoke")) return default;
        int top = Begin(2, out IntPtr l);
        try
        {
            LuaConvert<T1>.Push(Machine, l, a);
            LuaConvert<T2>.Push(Machine, l, b);
            Machine.Run(top, 2, 1);
            return Result<TResult>(l, top);
        }
        finally { Machine.EndCall(top); }
    }

    /// <summary>Calls with three arguments and returns the first result (nil gives default).</summary>
    public TResult? Invoke<T1, T2, T3, TResult>(T1 a, T2 b, T3 c)
    {
        if (!CanUse("LuaFunction.Invoke")) return default;
        int top = Begin(3, out IntPtr l);
        try
        {
            LuaConvert<T1>.Push(Machine, l, a);
            LuaConvert<T2>.Push(Machine, l, b);
            LuaConvert<T3>.Push(Machine, l, c);
            Machine.Run(top, 3, 1);
            return Result<TResult>(l, top);
        }
        finally { Machine.EndCall(top); }
    }

    /// <summary>This function as a delegate of the given type; the same function gives the same delegate.</summary>
    public TDelegate ToDelegate<TDelegate>() where TDelegate : Delegate
    {
        if (!CanUse("LuaFunction.ToDelegate")) throw new ObjectDisposedException(nameof(LuaVm));
        IntPtr l = Machine.State;
        Push(l);
        try { return (TDelegate)Machine.Delegates.Get(l, -1, typeof(TDelegate)); }
        finally { lua_pop(l, 1); }
    }

    private int Begin(int nargs, out IntPtr l)
    {
        int top = Machine.BeginCall(nargs, out l);
        Push(l);
        return top;
    }

    private TResult? Result<TResult>(IntPtr l, int top)
    {
        int idx = top + 2;
        if (lua_type(l, idx) == TypeNil) return default;
        return LuaConvert<TResult>.Read(Machine, l, idx);
    }
}
