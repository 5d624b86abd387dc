namespace Reef.Physics;

// Which of the three contact messages a pair gets in a step.
internal enum ContactPhase
{
    Enter,
    Stay,
    Exit,
}
