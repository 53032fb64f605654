namespace Throng.Engine;

internal enum RoutineWait
{
    NextFrame,
    Seconds,
    FixedStep,
    EndOfFrame,
    Operation,
    Routine,
    Condition,
}
