/*
 * Tells the runner which pass, and which added condition, resumes a parked routine.
 */
namespace Throng.Engine.Timing;

internal enum RoutineWait
{
    NextFrame,
    Seconds,
    FixedStep,
    EndOfFrame,
    Pending,
}
