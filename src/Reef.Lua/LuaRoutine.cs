using System.Collections;
using Reef.Lua.Marshalling;
using static Reef.Lua.Interop.LuaNative;

namespace Reef.Lua;

/// <summary>
/// Runs a Lua function as a frame-stepped routine: a coroutine resumed once per <see cref="MoveNext"/>. Each
/// value the function yields becomes <see cref="Current"/> (nil gives null), so wait objects pass through to the
/// engine's routine runner. A Lua error ends the routine and is thrown from <see cref="MoveNext"/> as
/// <see cref="LuaException"/> with the coroutine's traceback.
/// </summary>
public sealed unsafe class LuaRoutine : IEnumerator, IDisposable
{
    private readonly LuaFunction _function;
    private readonly object?[] _args;
    private IntPtr _thread;
    private int _threadRef = NoRef;
    private bool _started;
    private bool _finished;

    /// <summary>Makes a routine of the function; the arguments are passed to its first resume.</summary>
    public LuaRoutine(LuaFunction function, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(function);
        _function = function;
        _args = args ?? [];
    }

    /// <summary>The value of the last yield.</summary>
    public object? Current { get; private set; }

    /// <summary>Whether the function has returned or failed.</summary>
    public bool IsFinished => _finished;

    /// <summary>Resumes the coroutine once; false when the function has returned.</summary>
    public bool MoveNext()
    {
        if (_finished) return false;
        var vm = _function.Machine;
        if (vm.IsDisposed || !_function.IsAlive)
        {
            vm.WarnDisposed("a Lua routine");
            _finished = true;
            return false;
        }
        vm.Enter();
        try
        {
            IntPtr main = vm.State;
            int nargs = 0;
            if (!_started)
            {
                _started = true;
                _thread = lua_newthread(main);
                _threadRef = vm.RefValue(main, -1);
                lua_pop(main, 1);
                lua_checkstack(_thread, _args.Length + 4);
                _function.Push(_thread);
                foreach (var a in _args) LuaMarshal.PushAny(vm, _thread, a);
                nargs = _args.Length;
            }
            int nres;
            int status = lua_resume(_thread, main, nargs, &nres);
            if (status == StatusYield)
            {
                Current = nres > 0 ? LuaMarshal.ReadAny(vm, _thread, lua_gettop(_thread) - nres + 1) : null;
                lua_pop(_thread, nres);
                return true;
            }
            Current = null;
            _finished = true;
            if (status == StatusOk)
            {
                lua_settop(_thread, 0);
                Release();
                return false;
            }
            string message = LuaVm.ErrorText(_thread, -1);
            byte[] text = System.Text.Encoding.UTF8.GetBytes(message + "\0");
            fixed (byte* p = text) luaL_traceback(main, _thread, p, 0);
            string traced = ToStringRaw(main, -1) ?? message;
            lua_pop(main, 1);
            lua_settop(_thread, 0);
            Release();
            throw new LuaException(traced, vm.TakeException(traced));
        }
        finally
        {
            vm.Leave();
        }
    }

    /// <summary>Queues the coroutine's reference of a routine nobody disposed.</summary>
    ~LuaRoutine()
    {
        if (_threadRef != NoRef && !_function.Machine.IsDisposed) _function.Machine.EnqueueRelease(_threadRef);
    }

    /// <summary>Routines cannot restart.</summary>
    public void Reset() => throw new NotSupportedException("a Lua routine cannot be restarted");

    /// <summary>Ends the routine and gives its references back.</summary>
    public void Dispose()
    {
        _finished = true;
        Release();
        GC.SuppressFinalize(this);
    }

    private void Release()
    {
        if (_threadRef != NoRef)
        {
            _function.Machine.EnqueueRelease(_threadRef);
            _threadRef = NoRef;
        }
        _thread = IntPtr.Zero;
    }
}
