using Reef.Lua.Marshalling;
using static Reef.Lua.Interop.LuaNative;

namespace Reef.Lua;

/// <summary>
/// A handle on a Lua table. <c>Get</c> and <c>Set</c> use Lua's ordinary look-up (metatables honoured, run in
/// protected mode so a failing metamethod becomes a <see cref="LuaException"/>); the raw forms bypass metatables.
/// </summary>
public sealed class LuaTable : LuaHandle
{
    internal LuaTable(LuaVm machine, int reference) : base(machine, reference)
    {
    }

    /// <summary>Reads <c>t[key]</c>, metatables honoured; nil gives default.</summary>
    public T? Get<T>(string key) => GetCore<string, T>(key, raw: false);

    /// <summary>Reads <c>t[index]</c>, metatables honoured; nil gives default.</summary>
    public T? Get<T>(long index) => GetCore<long, T>(index, raw: false);

    /// <summary>Reads <c>t[key]</c> without metatables; nil gives default.</summary>
    public T? RawGet<T>(string key) => GetCore<string, T>(key, raw: true);

    /// <summary>Reads <c>t[index]</c> without metatables; nil gives default.</summary>
    public T? RawGet<T>(long index) => GetCore<long, T>(index, raw: true);

    /// <summary>Writes <c>t[key] = value</c>, metatables honoured.</summary>
    public void Set<T>(string key, T value) => SetCore(key, value, raw: false);

    /// <summary>Writes <c>t[index] = value</c>, metatables honoured.</summary>
    public void Set<T>(long index, T value) => SetCore(index, value, raw: false);

    /// <summary>Writes <c>t[key] = value</c> without metatables.</summary>
    public void RawSet<T>(string key, T value) => SetCore(key, value, raw: true);

    /// <summary>Writes <c>t[index] = value</c> without metatables.</summary>
    public void RawSet<T>(long index, T value) => SetCore(index, value, raw: true);

    /// <summary>Reads or writes a value of any type by string key, metatables honoured.</summary>
    public object? this[string key]
    {
        get => Get<object>(key);
        set => Set(key, value);
    }

    /// <summary>The raw length (border) of the table's sequence part.</summary>
    public long Length
    {
        get
        {
            if (!CanUse("LuaTable.Length")) return 0;
            IntPtr l = Machine.State;
            Push(l);
            long n = (long)lua_rawlen(l, -1);
            lua_pop(l, 1);
            return n;
        }
    }

    /// <summary>Sets the table's metatable (null removes it).</summary>
    public void SetMetaTable(LuaTable? metatable)
    {
        if (!CanUse("LuaTable.SetMetaTable")) return;
        IntPtr l = Machine.State;
        int top = lua_gettop(l);
        try
        {
            Push(l);
            if (metatable is null) lua_pushnil(l);
            else Machine.PushHandle(l, metatable);
            lua_setmetatable(l, -2);
        }
        finally
        {
            lua_settop(l, top);
        }
    }

    /// <summary>The table's metatable, or null.</summary>
    public LuaTable? GetMetaTable()
    {
        if (!CanUse("LuaTable.GetMetaTable")) return null;
        IntPtr l = Machine.State;
        Push(l);
        if (lua_getmetatable(l, -1) == 0)
        {
            lua_pop(l, 1);
            return null;
        }
        var mt = new LuaTable(Machine, Machine.RefValue(l, -1));
        lua_pop(l, 2);
        return mt;
    }

    /// <summary>The raw key/value pairs, in Lua's traversal order (integers as long, floats as double).</summary>
    public List<KeyValuePair<object, object?>> Pairs()
    {
        var result = new List<KeyValuePair<object, object?>>();
        if (!CanUse("LuaTable.Pairs")) return result;
        IntPtr l = Machine.State;
        int top = lua_gettop(l);
        try
        {
            Push(l);
            int t = lua_gettop(l);
            lua_pushnil(l);
            while (lua_next(l, t) != 0)
            {
                object? key = LuaMarshal.ReadAny(Machine, l, -2);
                object? value = LuaMarshal.ReadAny(Machine, l, -1);
                if (key is not null) result.Add(new KeyValuePair<object, object?>(key, value));
                lua_pop(l, 1);
            }
        }
        finally
        {
            lua_settop(l, top);
        }
        return result;
    }

    private T? GetCore<TKey, T>(TKey key, bool raw)
    {
        if (!CanUse("LuaTable.Get")) return default;
        int top = Machine.BeginCall(2, out IntPtr l);
        try
        {
            if (raw)
            {
                Push(l);
                LuaConvert<TKey>.Push(Machine, l, key);
                lua_rawget(l, -2);
            }
            else
            {
                Machine.ProtectedGet(l, top, this, key);
            }
            if (lua_type(l, -1) == TypeNil) return default;
            return LuaConvert<T>.Read(Machine, l, lua_gettop(l));
        }
        finally
        {
            Machine.EndCall(top);
        }
    }

    private void SetCore<TKey, T>(TKey key, T value, bool raw)
    {
        if (!CanUse("LuaTable.Set")) return;
        int top = Machine.BeginCall(3, out IntPtr l);
        try
        {
            if (raw)
            {
                Push(l);
                LuaConvert<TKey>.Push(Machine, l, key);
                if (lua_type(l, -1) == TypeNil) throw new ArgumentNullException(nameof(key));
                LuaConvert<T>.Push(Machine, l, value);
                lua_rawset(l, -3);
            }
            else
            {
                Machine.ProtectedSet(l, top, this, key, value);
            }
        }
        finally
        {
            Machine.EndCall(top);
        }
    }
}
