/*
 * Advances routines kept in one shared list, driven by the frame loop. Start runs a routine to its
 * first wait and lists it if unfinished; the Resume methods then step whichever routines are due
 * in their pass. Step advances the innermost iterator, and Park turns what it yielded into a wait
 * stamped with a pass number, which IsReady later compares. Stopping only sets a flag, and the
 * list is swept once a pass has finished looping. BeginUpdatePass must run before Update is
 * dispatched, and ResumeUpdate after it.
 */
using System.Collections;

namespace Throng.Engine.Timing;

/// <summary>
/// Runs the engine routines of their owners (behaviours). A routine's first step runs inside StartCoroutine; after
/// that it resumes in the pass its wait names, never in the same pass it yielded in.
/// </summary>
internal static class RoutineRunner
{
    private static readonly List<Coroutine> _running = [];
    private static int _updatePass;
    private static int _fixedPass;
    private static int _endPass;

    static RoutineRunner() => StaticState.RegisterReset(Reset);

    public static Coroutine Start(IRoutineOwner? owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var coroutine = new Coroutine(owner, routine);
        // A null owner does not match this pattern, so an ownerless routine starts. A refused one
        // comes back already finished, so a routine that yields it carries on at once.
        if (owner is { CanStartRoutines: false })
        {
            Log.Error($"Coroutine couldn't be started because the game object \"{owner.RoutineOwnerName}\" is inactive!");
            coroutine.IsFinished = true;
            return coroutine;
        }

        // The first step may run to the end, throw or be stopped, so only a routine left waiting
        // joins the list.
        Step(coroutine);
        if (!coroutine.IsFinished)
        {
            _running.Add(coroutine);
        }

        return coroutine;
    }

    public static void Stop(Coroutine? coroutine)
    {
        if (coroutine != null)
        {
            coroutine.IsFinished = true;
        }
    }

    /// <summary>
    /// Entries are flagged rather than removed, because this can be called from a routine while
    /// Resume is walking the list by index.
    /// </summary>
    public static void StopAll(IRoutineOwner owner)
    {
        for (var i = 0; i < _running.Count; i++)
        {
            if (_running[i].Owner == owner)
            {
                _running[i].IsFinished = true;
            }
        }
    }

    /// <summary>
    /// Advanced before Update rather than in ResumeUpdate, so a routine that parks during Update
    /// carries the current number and waits for the next frame. The other two counters advance as
    /// their pass begins, so a fixed-step wait made in FixedUpdate ends in that same step.
    /// </summary>
    public static void BeginUpdatePass() => _updatePass++;

    public static void ResumeFixedStep()
    {
        _fixedPass++;
        Resume(RoutineWait.FixedStep, _fixedPass);
    }

    public static void ResumeUpdate() => Resume(RoutineWait.NextFrame, _updatePass);

    public static void ResumeEndOfFrame()
    {
        _endPass++;
        Resume(RoutineWait.EndOfFrame, _endPass);
    }

    public static void Reset()
    {
        _running.Clear();
        _updatePass = 0;
        _fixedPass = 0;
        _endPass = 0;
    }

    private static void Resume(RoutineWait phase, int pass)
    {
        // The count is taken once: routines started during this pass are appended past it and left
        // for a later one.
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var coroutine = _running[i];
            if (!coroutine.IsFinished && IsReady(coroutine, phase, pass))
            {
                Step(coroutine);
            }
        }

        _running.RemoveAll(static c => c.IsFinished);
    }

    private static bool IsReady(Coroutine coroutine, RoutineWait phase, int pass)
    {
        // With update pass 5 running, a routine parked at 5 is held back, and at pass 6 it may
        // resume.
        if (coroutine.WaitPass >= pass)
        {
            return false;
        }

        return coroutine.Wait switch
        {
            RoutineWait.FixedStep => phase == RoutineWait.FixedStep,
            RoutineWait.EndOfFrame => phase == RoutineWait.EndOfFrame,
            RoutineWait.NextFrame => phase == RoutineWait.NextFrame,
            RoutineWait.Seconds => phase == RoutineWait.NextFrame && Time.time >= coroutine.Deadline,
            RoutineWait.Pending => phase == RoutineWait.NextFrame && !((PendingWait)coroutine.WaitTarget!).IsPending,
            _ => false,
        };
    }

    private static void Step(Coroutine coroutine)
    {
        var stack = coroutine.Stack;
        while (!coroutine.IsFinished)
        {
            var top = stack[^1];
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception exception)
            {
                // An exception in a nested iterator ends the whole routine, outer iterators
                // included, but the pass goes on to the other routines.
                Log.Error($"{coroutine.Owner?.GetType().Name ?? "Coroutine"}::Coroutine() {exception}");
                coroutine.IsFinished = true;
                return;
            }

            // The body may have stopped its own routine during MoveNext; what it yielded is then
            // dropped.
            if (coroutine.IsFinished)
            {
                return;
            }

            if (!moved)
            {
                // A finished nested iterator hands control back to its parent within the same
                // step, without costing a frame.
                stack.RemoveAt(stack.Count - 1);
                if (stack.Count == 0)
                {
                    coroutine.IsFinished = true;
                    return;
                }

                continue;
            }

            if (Park(coroutine, top.Current))
            {
                return;
            }
        }
    }

    /// <summary>Records what the routine waits for; false when it should run on at once.</summary>
    private static bool Park(Coroutine coroutine, object? yielded)
    {
        switch (yielded)
        {
            case IEnumerator nested:
                coroutine.Stack.Add(nested);
                return false;
            case WaitForSeconds seconds:
                Wait(coroutine, RoutineWait.Seconds, _updatePass);
                // Yielding 0.5 at time 10 sets 10.5. Even zero seconds waits for a later update
                // pass, because of the pass stamp.
                coroutine.Deadline = Time.time + seconds.Seconds;
                return true;
            case WaitForFixedUpdate:
                Wait(coroutine, RoutineWait.FixedStep, _fixedPass);
                return true;
            case WaitForEndOfFrame:
                Wait(coroutine, RoutineWait.EndOfFrame, _endPass);
                return true;
            case PendingWait { IsPending: false }:
                return false;
            case PendingWait pending:
                Wait(coroutine, RoutineWait.Pending, _updatePass);
                // Set after Wait, which clears the target.
                coroutine.WaitTarget = pending;
                return true;
            default:
                // Nothing, or a value the engine does not know: wait for the next frame.
                Wait(coroutine, RoutineWait.NextFrame, _updatePass);
                return true;
        }
    }

    private static void Wait(Coroutine coroutine, RoutineWait wait, int pass)
    {
        coroutine.Wait = wait;
        coroutine.WaitPass = pass;
        coroutine.WaitTarget = null;
    }
}
