using Reef.Core;

namespace Shoal;

/// <summary>
/// A caller's hold on one scheduled event: alive while the event exists and still carries the id this handle
/// copied when it was made.
/// </summary>
public sealed class TimerHandle
{
    private readonly Timer timer;
    private readonly TimerEvent timerEvent;
    private uint id;

    internal TimerHandle(Timer timer, TimerEvent timerEvent)
    {
        this.timer = timer;
        this.timerEvent = timerEvent;
        id = timerEvent.Id;
    }

    /// <summary>The copied id. Setting 0 kills the event; setting another value only detaches this handle.</summary>
    public uint Id
    {
        get => id;
        set
        {
            id = value;
            if (value == 0)
            {
                timerEvent.Id = 0;
                timerEvent.ExecuteTime = 0f;
            }
        }
    }

    /// <summary>Whether the event still exists under the id this handle holds.</summary>
    public bool Alive() => id != 0 && timerEvent.Id != 0 && timerEvent.Id == id;

    /// <summary>Kills the event when the handle is alive; the timer's next pass drops it without running it.</summary>
    public void Cancel()
    {
        if (Alive())
            Id = 0;
    }

    /// <summary>Pauses the event when the handle is alive.</summary>
    public void Pause()
    {
        Debug.LogWarning("TimerHandle::::Pause");
        if (Alive())
            timer.Pause(id);
    }

    /// <summary>Resumes the event when the handle is alive.</summary>
    public void Resume()
    {
        Debug.LogWarning("TimerHandle::::Resume");
        if (Alive())
            timer.Resume(id);
    }
}
