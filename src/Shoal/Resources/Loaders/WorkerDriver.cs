using System.Collections;
using Reef.Core;

namespace AssetManager;

/// <summary>
/// Frame-stepped routines of the bundle cache: each <see cref="Update"/> advances every pending routine by one
/// step, in the order they were added. A routine that yields another routine waits while that one runs (driven
/// depth first, one innermost step per update) and resumes in the update in which it ended; one that yields an
/// unfinished engine operation is not advanced until the operation is done. Main thread only.
/// </summary>
public sealed class WorkerDriver
{
    private readonly LinkedList<IEnumerator> workers = new();

    /// <summary>The number of pending routines.</summary>
    public int Count => workers.Count;

    /// <summary>Appends a routine; it is first advanced by the next update that reaches it.</summary>
    public void Add(IEnumerator worker)
    {
        ArgumentNullException.ThrowIfNull(worker);
        workers.AddLast(worker);
    }

    /// <summary>
    /// Advances every pending routine by one step and drops those that ended. A routine that throws is logged and
    /// dropped; the routines behind it still get their step in the same update.
    /// </summary>
    public void Update()
    {
        var node = workers.First;
        while (node is not null)
        {
            var next = node.Next;
            bool running;
            try
            {
                running = DriverIT(node.Value);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
                running = false;
            }
            // A release from inside a step empties the list; the node is then no longer ours to remove.
            if (!running && node.List == workers)
                workers.Remove(node);
            if (workers.Count == 0)
                return;
            node = next?.List == workers ? next : null;
        }
    }

    /// <summary>One step of one routine; true while it is still running.</summary>
    public bool DriverIT(IEnumerator? it)
    {
        if (it is null)
            return false;
        var current = it.Current;
        if (current is IEnumerator child)
            return DriverIT(child) || it.MoveNext();
        if (current is AsyncOperation { isDone: false })
            return true;
        return it.MoveNext();
    }

    /// <summary>Drops every pending routine without advancing it.</summary>
    public void Release() => workers.Clear();
}
