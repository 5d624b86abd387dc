using static Reef.Lua.Interop.LuaNative;

namespace Reef.Lua;

/// <summary>
/// A C# handle on a Lua value (a registry reference). Dropping or disposing the handle only queues the
/// reference; the machine's <see cref="LuaVm.Tick"/> releases queued references in one batch, so finalizers
/// never touch the Lua state. A handle into a disposed machine does nothing (one warning per machine).
/// </summary>
public abstract class LuaHandle : IDisposable
{
    private int _released;

    private protected LuaHandle(LuaVm machine, int reference)
    {
        Machine = machine;
        Reference = reference;
    }

    /// <summary>The machine the value lives in.</summary>
    public LuaVm Machine { get; }

    internal int Reference { get; }

    /// <summary>Whether the handle can still reach its value (not disposed, machine not disposed).</summary>
    public bool IsAlive => Volatile.Read(ref _released) == 0 && !Machine.IsDisposed;

    /// <summary>Gives the reference back; it is released at the machine's next tick.</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref _released, 1) != 0) return;
        Machine.EnqueueRelease(Reference);
        GC.SuppressFinalize(this);
    }

    /// <summary>Queues the reference of a handle nobody disposed.</summary>
    ~LuaHandle()
    {
        if (Interlocked.Exchange(ref _released, 1) == 0) Machine.EnqueueRelease(Reference);
    }

    /// <summary>Checks the handle before use; false (with the machine's one warning) when it cannot be used.</summary>
    private protected bool CanUse(string what)
    {
        if (Machine.IsDisposed)
        {
            Machine.WarnDisposed(what);
            return false;
        }
        if (Volatile.Read(ref _released) != 0) throw new ObjectDisposedException(GetType().Name);
        return true;
    }

    internal void Push(IntPtr l) => lua_rawgeti(l, RegistryIndex, Reference);

    /// <summary>Two handles are equal when they refer to the same Lua value of the same machine.</summary>
    public override bool Equals(object? obj)
    {
        if (obj is not LuaHandle other || other.Machine != Machine) return false;
        if (ReferenceEquals(this, other)) return true;
        if (!IsAlive || !other.IsAlive) return false;
        IntPtr l = Machine.State;
        Push(l);
        other.Push(l);
        bool same = lua_rawequal(l, -1, -2) != 0;
        lua_pop(l, 2);
        return same;
    }

    /// <summary>Hash of the referenced value's identity.</summary>
    public override int GetHashCode()
    {
        if (!IsAlive) return Reference;
        IntPtr l = Machine.State;
        Push(l);
        IntPtr p = lua_topointer(l, -1);
        lua_pop(l, 1);
        return p.GetHashCode();
    }
}
