namespace Reef.Core;

/// <summary>Waits for the end of the current frame, after rendering and before deferred destruction.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
}
