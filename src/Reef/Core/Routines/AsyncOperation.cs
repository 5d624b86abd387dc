namespace Reef.Core;

/// <summary>
/// Work that finishes in a later frame (scene loads, web requests, bundle loads). A routine can yield it to
/// wait for it. The area that does the work reports through <see cref="ReportProgress"/> and <see cref="Complete"/>,
/// on the main thread.
/// </summary>
public class AsyncOperation : YieldInstruction
{
    private Action<AsyncOperation>? completedHandlers;
    private float progressValue;

    /// <summary>Raised once on completion; a handler added after completion runs at once.</summary>
    public event Action<AsyncOperation>? completed
    {
        add
        {
            if (value is null) return;
            if (isDone) Raise(value);
            else completedHandlers += value;
        }
        remove => completedHandlers -= value;
    }

    /// <summary>How far the work has come, 0 to 1.</summary>
    public float progress => progressValue;

    /// <summary>Whether the work has finished.</summary>
    public bool isDone { get; private set; }

    /// <summary>The order among operations waiting at the same time; higher goes first.</summary>
    public int priority { get; set; }

    /// <summary>For scene loads: whether the scene may become active once ready; while false the load holds at 0.9.</summary>
    public bool allowSceneActivation { get; set; } = true;

    /// <summary>Reports progress (clamped to 0..1; never moves backwards).</summary>
    protected internal void ReportProgress(float value)
    {
        if (isDone || float.IsNaN(value)) return;
        value = Math.Clamp(value, 0f, 1f);
        if (value > progressValue) progressValue = value;
    }

    /// <summary>Marks the work done (progress 1) and raises <see cref="completed"/>; later calls do nothing.</summary>
    protected internal void Complete()
    {
        if (isDone) return;
        progressValue = 1f;
        isDone = true;
        var handlers = completedHandlers;
        completedHandlers = null;
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList()) Raise((Action<AsyncOperation>)d);
    }

    private void Raise(Action<AsyncOperation> handler)
    {
        try
        {
            handler(this);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }
}
