namespace Reef.Core;

/// <summary>Waits the given seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    /// <summary>Waits <paramref name="seconds"/> of real time, counted from the moment it is yielded.</summary>
    public WaitForSecondsRealtime(float seconds) => waitTime = seconds;

    /// <summary>The length of the wait; may be changed between uses.</summary>
    public float waitTime { get; set; }
}
