namespace Reef.Events;

/// <summary>An ordered list of click actions, usually set in the scene; each runs once per click, in order.</summary>
public sealed class ClickEvent
{
    private readonly List<Action> actions = [];

    /// <summary>How many actions the list holds.</summary>
    public int Count => actions.Count;

    /// <summary>Adds an action at the end.</summary>
    public void AddListener(Action? action)
    {
        if (action is not null)
            actions.Add(action);
    }

    /// <summary>Drops the most recently added occurrence of <paramref name="action"/>.</summary>
    public void RemoveListener(Action? action)
    {
        if (action is null)
            return;
        var at = actions.LastIndexOf(action);
        if (at >= 0)
            actions.RemoveAt(at);
    }

    /// <summary>Drops every action.</summary>
    public void RemoveAllListeners() => actions.Clear();

    /// <summary>Runs every action in order; an action that changes the list does not disturb this run.</summary>
    public void Invoke()
    {
        if (actions.Count == 0)
            return;
        foreach (var action in actions.ToArray())
            action();
    }
}
