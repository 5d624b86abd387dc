namespace Reef.Lua.Marshalling;

/// <summary>
/// The C# objects that Lua userdata of one machine stand for. A slot is taken when an object first reaches Lua
/// and given back by the userdata's __gc, so the table holds an object exactly while Lua can still reach it.
/// Reference objects are also found by identity, so the same object maps to the same slot (and userdata);
/// boxed value types never are, since they travel by copy.
/// </summary>
internal sealed class ObjectTable
{
    private object?[] _items = new object?[256];
    private readonly Stack<int> _free = new();
    private readonly Dictionary<object, int> _slots = new(ReferenceEqualityComparer.Instance);
    private int _next = 1;

    public int Count { get; private set; }

    public bool TryGetSlot(object value, out int slot) => _slots.TryGetValue(value, out slot);

    public int Add(object value, bool byIdentity)
    {
        int slot;
        if (_free.Count > 0) slot = _free.Pop();
        else
        {
            slot = _next++;
            if (slot >= _items.Length) Array.Resize(ref _items, _items.Length * 2);
        }
        _items[slot] = value;
        if (byIdentity) _slots[value] = slot;
        Count++;
        return slot;
    }

    public object? Get(int slot) => (uint)slot < (uint)_items.Length ? _items[slot] : null;

    /// <summary>Puts a new box in the slot of a boxed value type whose value was changed.</summary>
    public void Replace(int slot, object value)
    {
        if ((uint)slot < (uint)_items.Length && _items[slot] is { } old && old.GetType().IsValueType) _items[slot] = value;
    }

    public void Remove(int slot)
    {
        if ((uint)slot >= (uint)_items.Length) return;
        object? value = _items[slot];
        if (value is null) return;
        if (_slots.TryGetValue(value, out int known) && known == slot) _slots.Remove(value);
        _items[slot] = null;
        _free.Push(slot);
        Count--;
    }

    public void Clear()
    {
        Array.Clear(_items);
        _slots.Clear();
        _free.Clear();
        _next = 1;
        Count = 0;
    }
}
