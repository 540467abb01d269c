/*
 * Selects the scheduler list for a routine and the test in IsReady.
 */
namespace Vask.Engine.Timing;

internal enum RoutineWait
{
    NextFrame = 0,
    FixedStepEnd = 1,
    ScaledSeconds = 2,
    UnscaledSeconds = 3,
    Condition = 4,
    Routine = 5,
}
