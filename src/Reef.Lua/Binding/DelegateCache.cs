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

    public DelegateCache(LuaVm vm) => _vm = vm;

    public int Count => _entries.Count;

    public Delegate Get(IntPtr l, int idx, Type delegateType)
    {
        var key = (lua_topointer(l, idx), delegateType);
        if (_entries.TryGetValue(key, out var weak) && weak.TryGetTarget(out var known)) return known;
        var function = new LuaFunction(_vm, _vm.RefValue(l, idx));
        var target = new LuaDelegateTarget(function);
        var made = DelegateFactory.Create(delegateType, target);
        LuaDelegateTarget.Remember(made, target);
        _entries[key] = new WeakReference<Delegate>(made);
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

    public void Clear() => _entries.Clear();
}
