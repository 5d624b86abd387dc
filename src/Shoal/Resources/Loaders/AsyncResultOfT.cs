using System.Collections;
using Object = Reef.Core.Object;

namespace AssetManager;

/// <summary>
/// The handle of one asynchronous asset load. It goes from pending to finished (<see cref="SetAsFinish"/>) or to
/// cancelled (<see cref="Reset"/>); cancelled is final and never runs the completion action, which otherwise runs
/// at most once. As a routine it reports "still running" until it has finished or was cancelled, so a routine that
/// yields it waits exactly that long.
/// </summary>
public class AsyncResult<T> : IEnumerator
    where T : Object
{
    /// <summary>Error text of a load that could not start or could not reach its bundle; set before the handle finishes.</summary>
    public string? error;

    private readonly string _assetName;
    private T? _asset;
    private bool _finish;
    private Action<T?>? _finishAction;
    private bool _isRelease;

    /// <summary>A pending handle for <paramref name="assetName"/> that runs <paramref name="finishAction"/> once it finishes.</summary>
    public AsyncResult(string assetName, Action<T?>? finishAction)
    {
        _assetName = assetName;
        _finishAction = finishAction;
    }

    /// <summary>The requested asset name or path.</summary>
    public virtual string assetName => _assetName;

    /// <summary>The loaded asset; null until finished, and null for a failed or cancelled load.</summary>
    public virtual T? asset => _asset;

    /// <summary>Whether the load has ended or the handle was cancelled.</summary>
    public virtual bool finish => _finish;

    /// <summary>The completion action, until it has run or the handle was cancelled.</summary>
    public Action<T?>? finishAction => _finishAction;

    /// <summary>Whether the handle was cancelled; it then ignores any later finishing.</summary>
    public bool IsRelease => _isRelease;

    /// <summary>Always null: waiting on the handle yields nothing.</summary>
    public virtual object? Current => null;

    // The bundle cache's release count at the moment the load took its bundle reference; -1 while it has taken
    // none. An unload of the asset releases a reference only when one was taken, and only against the same
    // generation, so a load cancelled before it reached its bundle never gives back a reference of someone else.
    internal int ReferenceGeneration { get; set; } = -1;

    /// <summary>True while the handle has neither finished nor been cancelled.</summary>
    public virtual bool MoveNext() => !_finish;

    /// <summary>Cancels for good: marks the handle finished and released, drops the asset and the action.</summary>
    public virtual void Reset()
    {
        _isRelease = true;
        _finish = true;
        _asset = null;
        _finishAction = null;
    }

    /// <summary>
    /// Finishes the handle with <paramref name="result"/> and runs the completion action once; does nothing on a
    /// cancelled handle. A second call stores the new asset but runs no action.
    /// </summary>
    public void SetAsFinish(T? result)
    {
        if (_isRelease)
            return;
        _finish = true;
        _asset = result;
        var action = _finishAction;
        _finishAction = null;
        action?.Invoke(result);
    }
}
