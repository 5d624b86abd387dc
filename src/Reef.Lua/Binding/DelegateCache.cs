using static Reef.Lua.Interop.LuaNative;

namespace Reef.Lua.Binding;

/// <summary>
/// The delegates one machine has made from Lua functions, keyed by the function's identity and the delegate
/// type, so the same function given twice yields the same delegate (removal by equality works, and no second
/// wrapper is made). Entries are weak: a live delegate keeps its function alive, so an address cannot be
/// reused while its entry still answers.
/// </summary>
internal sealed class DelegateCache
{
    private readonly LuaVm _vm;
    private readonly Dictionary<(IntPtr, Type), WeakReference<Delegate>> _entries = [];
    private int _addsSinceSweep;

    // The entry found or made last: a member called in a loop with the same function skips the hashing.
    private IntPtr _lastPointer;
    private Type? _lastType;
    private WeakReference<Delegate>? _lastEntry;

    public DelegateCache(LuaVm vm) => _vm = vm;

    public int Count => _entries.Count;

    public Delegate Get(IntPtr l, int idx, Type delegateType)
    {
        IntPtr pointer = lua_topointer(l, idx);
        if (pointer == _lastPointer && delegateType == _lastType && _lastEntry!.TryGetTarget(out var recent)) return recent;
        var key = (pointer, delegateType);
        if (_entries.TryGetValue(key, out var weak) && weak.TryGetTarget(out var known))
        {
            Remember(pointer, delegateType, weak);
            return known;
        }
        var function = new LuaFunction(_vm, _vm.RefValue(l, idx));
        var target = new LuaDelegateTarget(function);
        var made = DelegateFactory.Create(delegateType, target);
        LuaDelegateTarget.Remember(made, target);
        var entry = new WeakReference<Delegate>(made);
        _entries[key] = entry;
        Remember(pointer, delegateType, entry);
        if (++_addsSinceSweep >= 256) Sweep();
        return made;
    }

    public void Sweep()
    {
        _addsSinceSweep = 0;
        List<(IntPtr, Type)>? dead = null;
        foreach (var (key, weak) in _entries)
            if (!weak.TryGetTarget(out _)) (dead ??= []).Add(key);
        if (dead is not null) foreach (var key in dead) _entries.Remove(key);
    }

    public void Clear()
    {
        _entries.Clear();
        Remember(IntPtr.Zero, null, null);
    }

    private void Remember(IntPtr pointer, Type? type, WeakReference<Delegate>? entry)
    {
        _lastPointer = pointer;
        _lastType = type;
        _lastEntry = entry;
    }
}
