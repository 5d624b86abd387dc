namespace Reef.Lua.Binding;

/// <summary>
/// Process-wide table of callables. Member callables are built once per type and shared by every machine, so
/// the table grows with the set of bound members, not with the number of machines.
/// </summary>
internal static class LuaCallables
{
    private static readonly object Gate = new();
    private static volatile LuaCallable?[] s_items = new LuaCallable?[1024];
    private static int s_count = 1;

    public static int Count => s_count;

    public static int Add(LuaCallable callable)
    {
        lock (Gate)
        {
            var items = s_items;
            if (s_count == items.Length)
            {
                var grown = new LuaCallable?[items.Length * 2];
                Array.Copy(items, grown, items.Length);
                s_items = items = grown;
            }
            int id = s_count++;
            callable.Id = id;
            items[id] = callable;
            return id;
        }
    }

    public static LuaCallable? Get(long id)
    {
        var items = s_items;
        return (ulong)id < (ulong)items.Length ? items[id] : null;
    }
}
