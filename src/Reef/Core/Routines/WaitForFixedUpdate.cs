namespace Reef.Core;

/// <summary>Waits for the next fixed step, after its fixed updates and physics.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction
{
}
