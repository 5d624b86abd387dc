/*
 * Tells RoutineScheduler which list holds a routine and what ends its wait.
 */
namespace Reef.Core;

internal enum RoutineWait
{
    NextFrame,
    ScaledTime,
    RealTime,
    FixedStep,
    EndOfFrame,
    Routine,
    Operation,
    Custom,
}
