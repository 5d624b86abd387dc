using System.Collections.Concurrent;
using System.Text;
using Reef.Lua.Binding;
using Reef.Lua.Interop;
using Reef.Lua.Marshalling;
using static Reef.Lua.Interop.LuaNative;

namespace Reef.Lua;

/// <summary>
/// One Lua 5.4 machine with the standard libraries, text chunks only (no binary chunks; <c>require</c> served by
/// <c>package.preload</c> and the host's loaders alone, no <c>package.loadlib</c>), the exported types as global
/// tables and the globals
/// <c>isnull</c>, <c>setuservalue</c> and <c>getuservalue</c>.
/// Owns the native state, the table of C# objects Lua holds and the queue of handle references to release.
/// Used from one thread. <see cref="Dispose"/> inside one of the machine's own calls is carried out when the
/// outermost call returns.
/// </summary>
public sealed unsafe class LuaVm : IDisposable
{
    private static readonly object Gate = new();
    private static volatile LuaVm?[] s_machines = new LuaVm?[16];
    private static readonly Stack<int> s_freeSlots = new();
    private static int s_nextSlot = 1;
    private static int s_open;

    private readonly int _slot;
    private readonly ConcurrentQueue<int> _released = new();
    private readonly Dictionary<Type, int> _metatables = [];
    private int[] _structMetatables = new int[64];
    private readonly List<(CustomLoader Loader, int Key, int FunctionRef)> _loaders = [];
    private readonly List<(Type Type, string LuaName)> _lazyTypes = [];
    private IntPtr _l;
    private int _searchersRef, _tracebackRef, _getRef, _setRef, _makeMetaRef, _makeTypeRef, _makeLazyRef, _wrap0Ref, _wrap1Ref, _wrapNRef, _cacheRef, _typesRef, _structValuesRef, _stableRef;
    private int _depth;

    // The thread that created or last entered the machine: the only one that may touch its state.
    private volatile int _thread = Environment.CurrentManagedThreadId;
    private bool _disposePending;
    private volatile bool _closed;
    private int _warned;
    private int _nextLoaderKey = 1;
    private int _liveRefs;
    private Exception? _lastException;
    private string? _lastFailure;
    private LuaTable? _global;

    /// <summary>Creates a machine with the standard libraries and every exported type.</summary>
    public LuaVm()
    {
        _l = luaL_newstate();
        if (_l == IntPtr.Zero) throw new OutOfMemoryException("Lua state could not be created");
        lock (Gate)
        {
            _slot = s_freeSlots.Count > 0 ? s_freeSlots.Pop() : s_nextSlot++;
            if (_slot >= s_machines.Length)
            {
                var grown = new LuaVm?[s_machines.Length * 2];
                Array.Copy(s_machines, grown, s_machines.Length);
                s_machines = grown;
            }
            s_machines[_slot] = this;
            s_open++;
        }
        // The extra space in front of every Lua thread is copied from the main thread, so coroutines find
        // their machine the same way.
        *(nint*)(_l - sizeof(nint)) = _slot;
        Objects = new ObjectTable();
        Strings = new StringCache();
        Delegates = new DelegateCache(this);
        try
        {
            luaL_openlibs(_l);
            LockPackage();
            Loading.ChunkFunctions.Install(_l);
            RunPrelude();
            InstallGlobals();
            foreach (var (type, name) in LuaExports.Snapshot()) InstallType(type, name);
        }
        catch
        {
            Close();
            throw;
        }
    }

    /// <summary>Machines created and not yet closed, in the whole process.</summary>
    public static int OpenCount
    {
        get { lock (Gate) return s_open; }
    }

    /// <summary>Whether the machine has been closed.</summary>
    public bool IsDisposed => _closed;

    /// <summary>The global table.</summary>
    public LuaTable Global
    {
        get
        {
            if (_global is { IsAlive: true }) return _global;
            ThrowIfClosed();
            lua_rawgeti(_l, RegistryIndex, RidxGlobals);
            _global = new LuaTable(this, RefValue(_l, -1));
            lua_pop(_l, 1);
            return _global;
        }
    }

    internal IntPtr State => _l;

    internal ObjectTable Objects { get; }

    internal StringCache Strings { get; }

    internal DelegateCache Delegates { get; }

    /// <summary>Registry references held for C# handles and not yet released.</summary>
    internal int LiveReferenceCount => _liveRefs;

    /// <summary>C# objects Lua still holds userdata for.</summary>
    internal int LiveObjectCount => Objects.Count;

    /// <summary>References queued for the next tick.</summary>
    internal int PendingReleaseCount => _released.Count;

    internal int LoaderCount => _loaders.Count;

    /// <summary>The machine a delegate made from a Lua function calls into; null for any other delegate.</summary>
    public static LuaVm? MachineOf(Delegate? callback) =>
        callback is not null && LuaDelegateTarget.TryGet(callback, out var target) ? target!.Vm : null;

    internal static LuaVm? FromState(IntPtr l)
    {
        nint slot = *(nint*)(l - sizeof(nint));
        var machines = s_machines;
        return (nuint)slot < (nuint)machines.Length ? machines[slot] : null;
    }

    /// <summary>Runs a text chunk under a chunk name, optionally with an environment table, and returns its results.</summary>
    public object?[] DoString(string text, string chunkName = "chunk", LuaTable? env = null)
    {
        if (_closed)
        {
            WarnDisposed("DoString");
            return [];
        }
        int top = BeginCall(0, out IntPtr l);
        try
        {
            LoadText(l, Encoding.UTF8.GetBytes(text), chunkName, env);
            Run(top, 0, MultipleResults);
            int n = lua_gettop(l) - top - 1;
            var results = new object?[n];
            for (int i = 0; i < n; i++) results[i] = LuaMarshal.ReadAny(this, l, top + 2 + i);
            return results;
        }
        finally
        {
            EndCall(top);
        }
    }

    /// <summary>Compiles a text chunk without running it; the function has the given environment when one is set.</summary>
    public LuaFunction LoadString(string text, string chunkName = "chunk", LuaTable? env = null)
    {
        ThrowIfClosed();
        int top = BeginCall(0, out IntPtr l);
        try
        {
            LoadText(l, Encoding.UTF8.GetBytes(text), chunkName, env);
            return new LuaFunction(this, RefValue(l, -1));
        }
        finally
        {
            EndCall(top);
        }
    }

    /// <summary>Makes an empty table.</summary>
    public LuaTable NewTable()
    {
        ThrowIfClosed();
        lua_createtable(_l, 0, 0);
        var t = new LuaTable(this, RefValue(_l, -1));
        lua_pop(_l, 1);
        return t;
    }

    /// <summary>Releases, in one batch, the references of the handles dropped or disposed since the last tick.</summary>
    public void Tick()
    {
        if (_closed) return;
        while (_released.TryDequeue(out int r))
        {
            luaL_unref(_l, RegistryIndex, r);
            _liveRefs--;
        }
        Delegates.Sweep();
    }

    /// <summary>Installs a chunk loader for <c>require</c>, after the preload searcher and the loaders added before.</summary>
    public void AddLoader(CustomLoader loader)
    {
        ArgumentNullException.ThrowIfNull(loader);
        if (_closed)
        {
            WarnDisposed("AddLoader");
            return;
        }
        int key = _nextLoaderKey++;
        int top = BeginCall(1, out IntPtr l);
        try
        {
            lua_rawgeti(l, RegistryIndex, _wrapNRef);
            lua_pushinteger(l, BuiltinCallables.Searcher);
            lua_pushinteger(l, key);
            lua_pushcclosure(l, LuaEntry.Pointer, 2);
            Run(top, 1, 1);
            int fn = lua_gettop(l);
            PushSearchers(l);
            int searchers = lua_gettop(l);
            long position = 2 + _loaders.Count;
            long n = (long)lua_rawlen(l, searchers);
            for (long i = n; i >= position; i--)
            {
                lua_rawgeti(l, searchers, i);
                lua_rawseti(l, searchers, i + 1);
            }
            lua_pushvalue(l, fn);
            lua_rawseti(l, searchers, position);
            _loaders.Add((loader, key, RefValue(l, fn)));
        }
        finally
        {
            EndCall(top);
        }
    }

    /// <summary>Removes the loader equal to the given delegate (same method and target); false when none is installed.</summary>
    public bool RemoveLoader(CustomLoader loader)
    {
        ArgumentNullException.ThrowIfNull(loader);
        if (_closed)
        {
            WarnDisposed("RemoveLoader");
            return false;
        }
        int index = _loaders.FindIndex(e => e.Loader.Equals(loader));
        if (index < 0) return false;
        var entry = _loaders[index];
        int top = lua_gettop(_l);
        PushSearchers(_l);
        int searchers = lua_gettop(_l);
        lua_rawgeti(_l, RegistryIndex, entry.FunctionRef);
        int fn = lua_gettop(_l);
        long n = (long)lua_rawlen(_l, searchers);
        for (long i = 1; i <= n; i++)
        {
            lua_rawgeti(_l, searchers, i);
            bool found = lua_rawequal(_l, -1, fn) != 0;
            lua_pop(_l, 1);
            if (!found) continue;
            for (long j = i; j < n; j++)
            {
                lua_rawgeti(_l, searchers, j + 1);
                lua_rawseti(_l, searchers, j);
            }
            lua_pushnil(_l);
            lua_rawseti(_l, searchers, n);
            break;
        }
        lua_settop(_l, top);
        luaL_unref(_l, RegistryIndex, entry.FunctionRef);
        _liveRefs--;
        _loaders.RemoveAt(index);
        return true;
    }

    /// <summary>Closes the machine; inside one of its own calls, when the outermost call returns.</summary>
    public void Dispose()
    {
        if (_closed) return;
        if (_depth > 0)
        {
            _disposePending = true;
            return;
        }
        Close();
    }

    // ---- calls -------------------------------------------------------------------------------------------

    /// <summary>Starts a protected call: makes room, pushes the traceback handler; returns the stack top before it.</summary>
    internal int BeginCall(int nargs, out IntPtr l)
    {
        ThrowIfClosed();
        l = _l;
        _thread = Environment.CurrentManagedThreadId;
        if (lua_checkstack(l, nargs + 8) == 0) throw new LuaException("Lua stack overflow");
        if (_depth++ == 0) _lastException = null;
        int top = lua_gettop(l);
        lua_rawgeti(l, RegistryIndex, _tracebackRef);
        return top;
    }

    /// <summary>Runs the function pushed after the handler of <see cref="BeginCall"/>; throws <see cref="LuaException"/> on error.</summary>
    internal void Run(int top, int nargs, int nresults)
    {
        int status = lua_pcall(_l, nargs, nresults, top + 1);
        if (status != StatusOk)
        {
            string text = ErrorText(_l, -1);
            throw new LuaException(text, TakeException(text));
        }
    }

    /// <summary>Ends a protected call: restores the stack, then carries out a deferred dispose at the outermost level.</summary>
    internal void EndCall(int top)
    {
        if (_l != IntPtr.Zero) lua_settop(_l, top);
        if (--_depth == 0 && _disposePending) Close();
    }

    /// <summary>Marks a call into the machine that does not use the main stack (a coroutine resume).</summary>
    internal void Enter()
    {
        ThrowIfClosed();
        _thread = Environment.CurrentManagedThreadId;
        if (_depth++ == 0) _lastException = null;
    }

    internal void Leave()
    {
        if (--_depth == 0 && _disposePending) Close();
    }

    internal void ProtectedGet<TKey>(IntPtr l, int top, LuaTable table, TKey key)
    {
        lua_rawgeti(l, RegistryIndex, _getRef);
        PushHandle(l, table);
        LuaConvert<TKey>.Push(this, l, key);
        Run(top, 2, 1);
    }

    internal void ProtectedSet<TKey, T>(IntPtr l, int top, LuaTable table, TKey key, T value)
    {
        lua_rawgeti(l, RegistryIndex, _setRef);
        PushHandle(l, table);
        LuaConvert<TKey>.Push(this, l, key);
        LuaConvert<T>.Push(this, l, value);
        Run(top, 3, 0);
    }

    /// <summary>Remembers the exception behind a failure and the text the failure marker carries into Lua.</summary>
    internal void NoteException(Exception ex, string failure)
    {
        _lastException = ex;
        _lastFailure = failure;
    }

    /// <summary>
    /// The C# exception behind a Lua error, when the error carries its text: scripts may catch a C# failure with
    /// pcall and then fail on their own, and that later error is not the exception's.
    /// </summary>
    internal Exception? TakeException(string errorText)
    {
        var e = _lastException;
        string? failure = _lastFailure;
        _lastException = null;
        _lastFailure = null;
        if (failure is null || !errorText.Contains(failure, StringComparison.Ordinal)) return null;
        return e is System.Reflection.TargetInvocationException { InnerException: { } inner } ? inner : e;
    }

    internal static string ErrorText(IntPtr l, int idx) =>
        ToStringRaw(l, idx) ?? $"(error object is a {LuaMarshal.TypeName(l, idx)} value)";

    private void LoadText(IntPtr l, byte[] text, string chunkName, LuaTable? env)
    {
        Load(l, text, chunkName);
        if (env is null) return;
        PushHandle(l, env);
        if (lua_setupvalue(l, -2, 1) == null) lua_pop(l, 1);
    }

    /// <summary>Compiles text (never a binary chunk) and leaves the function on the stack, or throws.</summary>
    internal static void Load(IntPtr l, ReadOnlySpan<byte> text, string chunkName)
    {
        byte[] name = Encoding.UTF8.GetBytes(chunkName + "\0");
        byte* mode = stackalloc byte[] { (byte)'t', 0 };
        int status;
        fixed (byte* p = text)
        fixed (byte* n = name)
            status = luaL_loadbufferx(l, p, (nuint)text.Length, n, mode);
        if (status == StatusOk) return;
        string message = ErrorText(l, -1);
        lua_pop(l, 1);
        throw new LuaException(message);
    }

    /// <summary>The searcher of loader <paramref name="key"/>: no result when the loader has no chunk.</summary>
    internal int RunLoader(IntPtr l, int key, string name)
    {
        int index = _loaders.FindIndex(e => e.Key == key);
        if (index < 0) return 0;
        string fileName = name;
        byte[]? bytes;
        try
        {
            bytes = _loaders[index].Loader(ref fileName);
        }
        catch (LuaChunkException e)
        {
            throw new LuaException($"error loading module '{name}' from file '{e.FileName}':\n\t{e.Reason}");
        }
        if (bytes is null) return 0;
        try
        {
            Load(l, bytes, "@" + fileName);
        }
        catch (LuaException e)
        {
            throw new LuaException($"error loading module '{name}' from file '{fileName}':\n\t{e.Message}");
        }
        LuaNative.PushString(l, fileName);
        return 2;
    }

    // ---- references and values ---------------------------------------------------------------------------

    internal int RefValue(IntPtr l, int idx)
    {
        lua_pushvalue(l, idx);
        int r = luaL_ref(l, RegistryIndex);
        _liveRefs++;
        return r;
    }

    internal void EnqueueRelease(int reference)
    {
        if (!_closed) _released.Enqueue(reference);
    }

    internal void PushHandle(IntPtr l, LuaHandle handle)
    {
        if (handle.Machine != this) throw new InvalidOperationException("a Lua value of another machine cannot be passed here");
        if (!handle.IsAlive) throw new ObjectDisposedException(handle.GetType().Name);
        handle.Push(l);
    }

    /// <summary>
    /// Pushes the userdata of an object: the existing one while Lua holds it (reference types), else a new one.
    /// Uses three slots at most: a C function starts with twenty free, and calls from C# make room in BeginCall.
    /// </summary>
    internal void PushUserData(IntPtr l, object value, bool byIdentity)
    {
        int slot;
        if (byIdentity && FindSlot(value, out slot))
        {
            lua_rawgeti(l, RegistryIndex, _cacheRef);
            if (lua_rawgeti(l, -1, slot) == TypeUserData)
            {
                lua_rotate(l, -2, 1);
                lua_pop(l, 1);
                return;
            }
            lua_pop(l, 2);
        }
        else
        {
            slot = Objects.Add(value, byIdentity);
        }
        if (byIdentity && value is ILuaSlotHint hinted) hinted.LuaSlotHint = (long)_slot << 32 | (uint)slot;
        var box = (ObjectBox*)lua_newuserdatauv(l, (nuint)sizeof(ObjectBox), 1);
        box->Magic = ObjectBox.Tag;
        box->Slot = slot;
        lua_rawgeti(l, RegistryIndex, MetatableRef(l, value.GetType()));
        lua_setmetatable(l, -2);
        if (!byIdentity) return;
        lua_rawgeti(l, RegistryIndex, _cacheRef);
        lua_pushvalue(l, -2);
        lua_rawseti(l, -2, slot);
        lua_pop(l, 1);
    }

    /// <summary>The object's slot: from its hint when the hint is this machine's and still names it, else by identity.</summary>
    private bool FindSlot(object value, out int slot)
    {
        if (value is ILuaSlotHint hinted)
        {
            long hint = hinted.LuaSlotHint;
            slot = (int)hint;
            if ((int)(hint >> 32) == _slot && ReferenceEquals(Objects.Get(slot), value)) return true;
            if (!Objects.TryGetSlot(value, out slot)) return false;
            hinted.LuaSlotHint = (long)_slot << 32 | (uint)slot;
            return true;
        }
        return Objects.TryGetSlot(value, out slot);
    }

    /// <summary>
    /// Drops what the open machines kept of <paramref name="target"/>'s <see cref="LuaStableAttribute"/> getters, so
    /// its next reads ask C# again. The owner of such a value calls it whenever the value changes, on the thread
    /// that uses the machines (a machine is used from one thread: those last entered on other threads are left
    /// alone, as they cannot hold what this thread owns).
    /// </summary>
    public static void ForgetStable(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        int thread = Environment.CurrentManagedThreadId;
        foreach (var vm in s_machines)
            if (vm is { _closed: false } && vm._thread == thread && vm.FindSlot(target, out int slot)) vm.ForgetStable(slot);
    }

    private void ForgetStable(int slot)
    {
        IntPtr l = _l;
        int top = lua_gettop(l);
        lua_checkstack(l, 6);
        lua_rawgeti(l, RegistryIndex, _cacheRef);
        if (lua_rawgeti(l, -1, slot) == TypeUserData)
        {
            int ud = lua_gettop(l);
            lua_rawgeti(l, RegistryIndex, _stableRef);
            int caches = lua_gettop(l);
            lua_pushnil(l);
            while (lua_next(l, caches) != 0)
            {
                lua_pushvalue(l, ud);
                lua_pushnil(l);
                lua_rawset(l, -3);
                lua_pop(l, 1);
            }
        }
        lua_settop(l, top);
    }

    /// <summary>From __gc: frees the slot unless a newer userdata was made for the same object.</summary>
    internal void ReleaseSlot(IntPtr l, int udIndex, int slot)
    {
        lua_rawgeti(l, RegistryIndex, _cacheRef);
        int t = lua_rawgeti(l, -1, slot);
        bool free = t == TypeNil || lua_rawequal(l, -1, udIndex) != 0;
        lua_pop(l, 2);
        if (free) Objects.Remove(slot);
    }

    internal void WarnDisposed(string what)
    {
        if (Interlocked.Exchange(ref _warned, 1) == 0)
            LuaLog.Warn($"Lua machine is disposed: {what} does nothing");
    }

    private void ThrowIfClosed()
    {
        if (_closed) throw new ObjectDisposedException(nameof(LuaVm));
    }

    private void Close()
    {
        if (_l == IntPtr.Zero) return;
        _closed = true;
        _disposePending = false;
        // __gc of every userdata runs here and still finds this machine by its slot.
        lua_close(_l);
        _l = IntPtr.Zero;
        lock (Gate)
        {
            s_machines[_slot] = null;
            s_freeSlots.Push(_slot);
            s_open--;
        }
        Objects.Clear();
        Delegates.Clear();
        _metatables.Clear();
        Array.Clear(_structMetatables);
        _released.Clear();
        _loaders.Clear();
        _lazyTypes.Clear();
        _liveRefs = 0;
    }

    // ---- set-up ------------------------------------------------------------------------------------------

    private void RunPrelude()
    {
        IntPtr l = _l;
        lua_rawgeti(l, RegistryIndex, RidxGlobals);
        int globals = lua_gettop(l);
        Load(l, Encoding.UTF8.GetBytes(Prelude.Text), "=binding");
        lua_pushlightuserdata(l, LuaEntry.Marker);
        foreach (var name in new[] { "error", "type", "pairs", "select", "rawset", "setmetatable", "tostring" })
            RawGetField(l, globals, name);
        if (lua_pcall(l, 8, 1, 0) != StatusOk) throw new LuaException(ErrorText(l, -1));
        int helpers = lua_gettop(l);
        _tracebackRef = FieldRef(l, helpers, "traceback");
        _getRef = FieldRef(l, helpers, "get");
        _setRef = FieldRef(l, helpers, "set");
        _makeMetaRef = FieldRef(l, helpers, "makeMeta");
        _makeTypeRef = FieldRef(l, helpers, "makeType");
        _makeLazyRef = FieldRef(l, helpers, "makeLazy");
        _wrap0Ref = FieldRef(l, helpers, "wrap0");
        _wrap1Ref = FieldRef(l, helpers, "wrap1");
        _wrapNRef = FieldRef(l, helpers, "wrapN");
        _typesRef = FieldRef(l, helpers, "types");
        _stableRef = FieldRef(l, helpers, "stable");

        lua_createtable(l, 0, 0);
        lua_createtable(l, 0, 1);
        LuaNative.PushString(l, "__mode");
        LuaNative.PushString(l, "v");
        lua_rawset(l, -3);
        lua_setmetatable(l, -2);
        _cacheRef = luaL_ref(l, RegistryIndex);
        _structValuesRef = WeakTableRef(l, "k");
        lua_settop(l, globals - 1);
    }

    /// <summary>A new table with the given weak mode, as a registry reference.</summary>
    private static int WeakTableRef(IntPtr l, string mode)
    {
        lua_createtable(l, 0, 0);
        lua_createtable(l, 0, 1);
        LuaNative.PushString(l, "__mode");
        LuaNative.PushString(l, mode);
        lua_rawset(l, -3);
        lua_setmetatable(l, -2);
        return luaL_ref(l, RegistryIndex);
    }

    /// <summary>
    /// Pushes the table of user values given to inline value types, keyed weakly by their userdata: those have no
    /// user value slot, so that the copies made on every read stay small.
    /// </summary>
    internal void PushStructUserValues(IntPtr l) => lua_rawgeti(l, RegistryIndex, _structValuesRef);

    // The machine's own reference, taken at creation: a script that replaces `package` or its fields cannot
    // move where loaders go, nor break adding and removing them.
    private void PushSearchers(IntPtr l) => lua_rawgeti(l, RegistryIndex, _searchersRef);

    /// <summary>
    /// Leaves <c>require</c> only <c>package.preload</c> and the host's loaders: the file and native-library
    /// searchers go, <c>package.path</c> and <c>package.cpath</c> are empty (whatever LUA_PATH and LUA_CPATH
    /// say), and <c>package.loadlib</c> is gone. The package table is read from the loaded-modules registry,
    /// as <c>require</c> itself holds it.
    /// </summary>
    private void LockPackage()
    {
        IntPtr l = _l;
        int top = lua_gettop(l);
        LuaNative.PushString(l, "_LOADED");
        lua_rawget(l, RegistryIndex);
        RawGetField(l, lua_gettop(l), "package");
        int package = lua_gettop(l);
        if (lua_type(l, package) != TypeTable) throw new LuaException("the package library is missing");
        foreach (var name in new[] { "path", "cpath" })
        {
            LuaNative.PushString(l, name);
            LuaNative.PushString(l, "");
            lua_rawset(l, package);
        }
        LuaNative.PushString(l, "loadlib");
        lua_pushnil(l);
        lua_rawset(l, package);
        RawGetField(l, package, "searchers");
        int searchers = lua_gettop(l);
        if (lua_type(l, searchers) != TypeTable) throw new LuaException("package.searchers is missing");
        for (long i = (long)lua_rawlen(l, searchers); i >= 2; i--)
        {
            lua_pushnil(l);
            lua_rawseti(l, searchers, i);
        }
        _searchersRef = luaL_ref(l, RegistryIndex);
        lua_settop(l, top);
    }

    private static void RawGetField(IntPtr l, int table, string name)
    {
        LuaNative.PushString(l, name);
        lua_rawget(l, table);
    }

    private static int FieldRef(IntPtr l, int table, string name)
    {
        RawGetField(l, table, name);
        return luaL_ref(l, RegistryIndex);
    }

    private void InstallGlobals()
    {
        SetGlobalFunction("isnull", BuiltinCallables.IsNull, _wrap1Ref);
        SetGlobalFunction("setuservalue", BuiltinCallables.SetUserValue, _wrap0Ref);
        SetGlobalFunction("getuservalue", BuiltinCallables.GetUserValue, _wrap1Ref);
    }

    private void SetGlobalFunction(string name, int callable, int wrapRef)
    {
        IntPtr l = _l;
        int top = lua_gettop(l);
        lua_rawgeti(l, RegistryIndex, RidxGlobals);
        LuaNative.PushString(l, name);
        lua_rawgeti(l, RegistryIndex, wrapRef);
        PushCallable(l, callable);
        if (lua_pcall(l, 1, 1, 0) != StatusOk) throw new LuaException(ErrorText(l, -1));
        lua_rawset(l, top + 1);
        lua_settop(l, top);
    }

    private static void PushCallable(IntPtr l, int id) => LuaCallables.Get(id)!.PushClosure(l);

    private static void PushOptionalCallable(IntPtr l, int id)
    {
        if (id == 0) lua_pushnil(l);
        else PushCallable(l, id);
    }

    private static void PushMethodTables(IntPtr l, List<MemberGroup> groups)
    {
        for (int kind = 0; kind < 3; kind++)
        {
            lua_createtable(l, 0, 0);
            foreach (var g in groups)
            {
                if (g.Results != kind) continue;
                LuaNative.PushString(l, g.Name);
                PushCallable(l, g.Id);
                lua_rawset(l, -3);
            }
        }
    }

    /// <summary>Pushes a table of accessor closures by name, leaving out the names of <paramref name="methods"/> when given.</summary>
    private static void PushAccessorTable(IntPtr l, Dictionary<string, int> accessors, List<MemberGroup>? methods = null)
    {
        lua_createtable(l, 0, accessors.Count);
        foreach (var (name, id) in accessors)
        {
            if (methods is not null && methods.Exists(m => m.Name == name)) continue;
            LuaNative.PushString(l, name);
            PushCallable(l, id);
            lua_rawset(l, -3);
        }
    }

    /// <summary>
    /// Makes the global of an exported type. Enums are filled at once; a class or struct table gets its members
    /// when a script first touches it (<see cref="BindLazyType"/>), so a machine costs no reflection for the types
    /// its scripts never use. The table itself, and what <c>typeof</c> answers for it, exist from the start.
    /// </summary>
    private void InstallType(Type type, string luaName)
    {
        IntPtr l = _l;
        int top = lua_gettop(l);
        try
        {
            if (type.IsEnum)
            {
                lua_createtable(l, 0, 0);
                foreach (var name in Enum.GetNames(type))
                {
                    LuaNative.PushString(l, name);
                    lua_pushinteger(l, LuaMarshal.EnumValue((Enum)Enum.Parse(type, name)));
                    lua_rawset(l, -3);
                }
            }
            else
            {
                _lazyTypes.Add((type, luaName));
                lua_rawgeti(l, RegistryIndex, _makeLazyRef);
                lua_createtable(l, 0, 0);
                LuaNative.PushString(l, luaName);
                lua_pushinteger(l, BuiltinCallables.BindType);
                lua_pushinteger(l, _lazyTypes.Count - 1);
                lua_pushcclosure(l, LuaEntry.Pointer, 2);
                if (lua_pcall(l, 3, 1, 0) != StatusOk) throw new LuaException(ErrorText(l, -1));
            }
            int value = lua_gettop(l);
            lua_rawgeti(l, RegistryIndex, _typesRef);
            lua_pushvalue(l, value);
            LuaMarshal.PushAny(this, l, type);
            lua_rawset(l, -3);
            lua_pop(l, 1);
            SetPath(l, luaName, value);
        }
        finally
        {
            lua_settop(l, top);
        }
    }

    /// <summary>From a type table's first touch: fills the table at index 1 with the members of lazy type <paramref name="key"/>.</summary>
    internal void BindLazyType(IntPtr l, int key)
    {
        var (type, luaName) = _lazyTypes[key];
        var b = TypeBinding.For(type);
        int top = lua_gettop(l);
        try
        {
            lua_checkstack(l, 16);
            lua_rawgeti(l, RegistryIndex, _makeTypeRef);
            lua_pushvalue(l, 1);
            LuaNative.PushString(l, luaName);
            PushMethodTables(l, b.StaticMethods);
            PushAccessorTable(l, b.StaticGetters);
            PushAccessorTable(l, b.StaticSetters);
            PushOptionalCallable(l, b.Constructor);
            if (lua_pcall(l, 8, 1, 0) != StatusOk) throw new LuaException(ErrorText(l, -1));
        }
        finally
        {
            lua_settop(l, top);
        }
    }

    /// <summary>The type an exported type table stands for, when the value at <paramref name="idx"/> is one.</summary>
    internal bool TryGetTypeTable(IntPtr l, int idx, out Type? type)
    {
        type = null;
        if (lua_type(l, idx) != TypeTable) return false;
        idx = lua_absindex(l, idx);
        lua_rawgeti(l, RegistryIndex, _typesRef);
        lua_pushvalue(l, idx);
        lua_rawget(l, -2);
        if (LuaMarshal.TryGetObject(this, l, -1, out object? found)) type = found as Type;
        lua_pop(l, 2);
        return type is not null;
    }

    /// <summary>Stores the value under a dotted global name, making namespace tables on the way.</summary>
    private static void SetPath(IntPtr l, string luaName, int valueIndex)
    {
        string[] parts = luaName.Split('.');
        lua_rawgeti(l, RegistryIndex, RidxGlobals);
        for (int i = 0; i < parts.Length - 1; i++)
        {
            int current = lua_gettop(l);
            RawGetField(l, current, parts[i]);
            if (lua_type(l, -1) != TypeTable)
            {
                lua_pop(l, 1);
                lua_createtable(l, 0, 0);
                LuaNative.PushString(l, parts[i]);
                lua_pushvalue(l, -2);
                lua_rawset(l, current);
            }
        }
        LuaNative.PushString(l, parts[^1]);
        lua_pushvalue(l, valueIndex);
        lua_rawset(l, -3);
    }

    /// <summary>The metatable of an inline value type, by its struct id: found without hashing on every push.</summary>
    internal int StructMetatableRef(IntPtr l, int id, Type type)
    {
        var known = _structMetatables;
        if ((uint)id < (uint)known.Length && known[id] != 0) return known[id];
        int r = MetatableRef(l, type);
        if (id >= _structMetatables.Length) Array.Resize(ref _structMetatables, Math.Max(id + 1, _structMetatables.Length * 2));
        _structMetatables[id] = r;
        return r;
    }

    private int MetatableRef(IntPtr l, Type type)
    {
        if (_metatables.TryGetValue(type, out int known)) return known;
        var b = TypeBinding.For(type);
        // Values held inline own no slot in the object table, so they need no finalizer.
        bool inline = StructTypes.ForType(type) is not null;
        int top = lua_gettop(l);
        try
        {
            lua_checkstack(l, 20);
            lua_rawgeti(l, RegistryIndex, _makeMetaRef);
            LuaNative.PushString(l, type.FullName ?? type.Name);
            PushMethodTables(l, b.Methods);
            PushAccessorTable(l, b.Getters, inline ? b.Methods : null);
            PushAccessorTable(l, b.Setters);
            PushOptionalCallable(l, b.IndexGet);
            PushOptionalCallable(l, b.IndexSet);
            if (inline) lua_pushnil(l);
            else PushCallable(l, BuiltinCallables.Gc);
            PushCallable(l, BuiltinCallables.Text);
            PushOptionalCallable(l, b.Call);
            if (b.Operators.Count == 0) lua_pushnil(l);
            else PushAccessorTable(l, b.Operators);
            if (b.StableGetters.Count == 0) lua_pushnil(l);
            else
            {
                lua_createtable(l, 0, b.StableGetters.Count);
                foreach (var name in b.StableGetters)
                {
                    LuaNative.PushString(l, name);
                    lua_pushboolean(l, 1);
                    lua_rawset(l, -3);
                }
            }
            lua_pushboolean(l, inline ? 1 : 0);
            if (lua_pcall(l, 14, 1, 0) != StatusOk) throw new LuaException(ErrorText(l, -1));
            int r = luaL_ref(l, RegistryIndex);
            _metatables[type] = r;
            return r;
        }
        finally
        {
            lua_settop(l, top);
        }
    }
}
