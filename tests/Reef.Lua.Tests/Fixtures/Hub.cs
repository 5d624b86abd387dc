using System.Collections;

namespace Reef.Lua.Tests.Fixtures;

/// <summary>Keeps callbacks the way host code does: in a list, removed by delegate equality.</summary>
public sealed class Hub
{
    public List<Action<string>> Handlers { get; } = [];

    public int Count => Handlers.Count;

    public void Add(Action<string> handler) => Handlers.Add(handler);

    public bool Remove(Action<string> handler) => Handlers.Remove(handler);

    public void Fire(string message)
    {
        foreach (var h in Handlers.ToArray()) h(message);
    }

    public CustomLoader? Loader { get; set; }

    public Action? OnDone { get; set; }

    public static string TypeName(Type type) => type.Name;

    public static string[] Names(params string[] names) => names;

    public static int[] Squares(int n) => Enumerable.Range(0, n).Select(i => i * i).ToArray();

    public static int Drain(IEnumerator routine)
    {
        int steps = 0;
        while (routine.MoveNext()) steps++;
        return steps;
    }
}
