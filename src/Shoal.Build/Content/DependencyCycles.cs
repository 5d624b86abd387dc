namespace Shoal.Build.Content;

/// <summary>
/// Finds a cycle among bundle dependencies. The player loads and unloads dependencies recursively, so a cycle
/// that ships would recurse until the stack ends; the build refuses it and names the whole loop.
/// </summary>
public static class DependencyCycles
{
    /// <summary>The first cycle found as the bundle names along it, first name repeated at the end; null when there is none.</summary>
    public static IReadOnlyList<string>? Find(IReadOnlyDictionary<string, IReadOnlyList<string>> dependencies)
    {
        var state = new Dictionary<string, bool>(StringComparer.Ordinal); // false: on the current path, true: done
        var path = new List<string>();
        foreach (var start in dependencies.Keys)
        {
            if (Visit(start, dependencies, state, path) is { } cycle)
                return cycle;
        }
        return null;
    }

    private static List<string>? Visit(string name, IReadOnlyDictionary<string, IReadOnlyList<string>> dependencies,
        Dictionary<string, bool> state, List<string> path)
    {
        if (state.TryGetValue(name, out var done))
        {
            if (done)
                return null;
            var from = path.IndexOf(name);
            return [.. path.Skip(from), name];
        }
        state[name] = false;
        path.Add(name);
        foreach (var next in dependencies.GetValueOrDefault(name) ?? [])
        {
            if (Visit(next, dependencies, state, path) is { } cycle)
                return cycle;
        }
        path.RemoveAt(path.Count - 1);
        state[name] = true;
        return null;
    }
}
