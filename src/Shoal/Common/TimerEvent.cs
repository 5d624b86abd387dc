using Reef.Core;

namespace Shoal;

/// <summary>
/// One scheduled callback of a <see cref="Shoal.Timer"/>. An <see cref="Id"/> of 0 marks a dead event; an
/// <see cref="ExecuteTime"/> of 0 marks an event that runs at its timer's next pass.
/// </summary>
public sealed class TimerEvent
{
    /// <summary>The event's id within its timer, from 1; 0 marks a dead event.</summary>
    public uint Id;

    /// <summary>The callback.</summary>
    public Timer.Callback? Function;

    /// <summary>Passed to the callback.</summary>
    public object? Argument;

    /// <summary>The owning timer.</summary>
    public Timer? Timer;

    /// <summary>Runs left; negative means unlimited; 0 never runs.</summary>
    public int Times = 1;

    /// <summary>Seconds between runs.</summary>
    public float Interval = -1f;

    /// <summary>The due time in game time; 0 is the due mark.</summary>
    public float ExecuteTime;

    /// <summary>The game time at which the event was paused; 0 when it is not paused.</summary>
    public float PausedTime;

    /// <summary>A paused event is neither marked nor run.</summary>
    public bool Paused;

    /// <summary>Logs an event warning.</summary>
    public static void Error(string message) => Debug.LogWarning("Error: (Quorrel.Event) " + message);

    // The machine behind the callback, looked up once per callback (scripts may assign Function).
    private Timer.Callback? machineOf;
    private Reef.Lua.LuaVm? machine;

    /// <summary>Whether the callback is a Lua function of a machine that is closed.</summary>
    internal bool LeadsIntoClosedMachine
    {
        get
        {
            if (!ReferenceEquals(machineOf, Function))
            {
                machineOf = Function;
                machine = Reef.Lua.LuaVm.MachineOf(Function);
            }
            return machine is { IsDisposed: true };
        }
    }

    /// <summary>Runs the event once, then schedules its next run or retires it.</summary>
    public void Execute()
    {
        if (Times == 0 || Id == 0)
        {
            Recycle();
            return;
        }

        // A Lua callback whose machine was closed (a restart, the end of the game stage) can never run again.
        if (LeadsIntoClosedMachine)
        {
            Recycle();
            return;
        }

        if (Function is null)
        {
            Error("Aborted event because function is null.");
            Recycle();
            return;
        }

        try
        {
            Function(Argument);
        }
        catch (Exception e)
        {
            // A Lua error's text already carries its traceback and any C# failure inside it; a C# callback's
            // failure needs its type and stack to say where it happened.
            Error(e is Reef.Lua.LuaException ? "Timer Error:" + e.Message : "Timer Error:" + e.Message + "\n" + e);
        }

        if (Times < 1)
        {
            ExecuteTime = Shoal.Timer.GameTime + Interval;
            return;
        }

        Times--;
        if (Times >= 1)
            ExecuteTime = Shoal.Timer.GameTime + Interval;
        else
            Recycle();
    }

    /// <summary>Retires the event: every handle on it is dead from now on.</summary>
    public void Recycle()
    {
        Id = 0;
        ExecuteTime = 0f;
        PausedTime = 0f;
        Function = null;
        Argument = null;
        machineOf = null;
        machine = null;
    }
}
