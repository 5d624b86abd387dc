using System.Collections;

namespace AssetManager;

/// <summary>
/// A bare completion flag that a routine can wait on: advancing it reports "still running" until
/// <see cref="SetAsFinish"/> was called. Nothing in the host makes one; the typed <see cref="AsyncResult{T}"/> is
/// what asynchronous loads hand out.
/// </summary>
public class AsyncResult : IEnumerator
{
    /// <summary>Error text of a load that could not start.</summary>
    public string? error;

    /// <summary>Whether the work has ended.</summary>
    public bool finish;

    /// <summary>Always null: waiting on the handle yields nothing.</summary>
    public object? Current => null;

    /// <summary>True while the handle has not finished.</summary>
    public bool MoveNext() => !finish;

    /// <summary>Does nothing.</summary>
    public void Reset()
    {
    }

    /// <summary>Marks the work as ended.</summary>
    public void SetAsFinish() => finish = true;
}
