using System.Collections;

namespace Reef.Core;

/// <summary>A wait defined by a condition, checked once a frame while routines resume.</summary>
public abstract class CustomYieldInstruction : IEnumerator
{
    /// <summary>Whether the routine must keep waiting.</summary>
    public abstract bool keepWaiting { get; }

    /// <summary>Null: the instruction yields nothing itself.</summary>
    public object? Current => null;

    /// <summary>Same as <see cref="keepWaiting"/>, so the instruction also works as a nested routine.</summary>
    public bool MoveNext() => keepWaiting;

    /// <summary>Does nothing.</summary>
    public virtual void Reset()
    {
    }
}
