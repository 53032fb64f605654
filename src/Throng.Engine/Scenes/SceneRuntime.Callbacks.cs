/*
 * Runs behaviours' callbacks: the queued Start calls, and the fixed-update, update and late-update
 * passes over the live lists that Enable and Disable maintain. Calls go through Invoke, which
 * turns a phase into a method call and absorbs what it throws. Dispatch runs only behaviours
 * marked Started, a mark RunPendingStarts sets, so the queue has to be drained before a pass for
 * new behaviours to take part in it. _dispatchDepth tells Enable whether a pass is under way.
 */
namespace Throng.Engine.Scenes;

internal static partial class SceneRuntime
{
    public static void RunPendingStarts()
    {
        // Count is read again on each turn, so a behaviour queued by another's Start is handled in
        // this same call.
        for (var i = 0; i < _pendingStarts.Count; i++)
        {
            var behaviour = _pendingStarts[i];
            // Cleared even when the start is skipped, so a behaviour disabled before its Start can
            // be queued again by a later Enable.
            behaviour.PendingStart = false;
            if (behaviour.Started || behaviour.IsDestroyed || !behaviour.isActiveAndEnabled)
            {
                continue;
            }

            // Set before the call, so a Start that throws is not repeated.
            behaviour.Started = true;
            Invoke(behaviour, BehaviourPhase.Start);
        }

        _pendingStarts.Clear();
    }

    public static void Dispatch(BehaviourPhase phase)
    {
        var live = phase switch
        {
            BehaviourPhase.FixedUpdate => _liveFixedUpdate,
            BehaviourPhase.Update => _liveUpdate,
            BehaviourPhase.LateUpdate => _liveLateUpdate,
            _ => throw new ArgumentOutOfRangeException(nameof(phase), phase, "Only the per-frame callbacks are dispatched."),
        };

        // Only the outermost pass compacts; a nested one would shift entries under the outer
        // loop's index.
        if (_dispatchDepth == 0)
        {
            live.Compact();
        }

        _dispatchDepth++;
        try
        {
            // Behaviours enabled during the pass join the end of the list; they have not started, so they wait for the next pass.
            for (var i = 0; i < live.Count; i++)
            {
                var behaviour = live.AwakeAt(i);
                if (behaviour != null && behaviour.Started)
                {
                    Invoke(behaviour, phase);
                }
            }
        }
        finally
        {
            _dispatchDepth--;
        }
    }

    private static void Invoke(Behaviour behaviour, BehaviourPhase phase)
    {
        try
        {
            switch (phase)
            {
                case BehaviourPhase.Awake:
                    behaviour.Awake();
                    break;
                case BehaviourPhase.OnEnable:
                    behaviour.OnEnable();
                    break;
                case BehaviourPhase.Start:
                    behaviour.Start();
                    break;
                case BehaviourPhase.FixedUpdate:
                    behaviour.FixedUpdate();
                    break;
                case BehaviourPhase.Update:
                    behaviour.Update();
                    break;
                case BehaviourPhase.LateUpdate:
                    behaviour.LateUpdate();
                    break;
                case BehaviourPhase.OnDisable:
                    behaviour.OnDisable();
                    break;
                case BehaviourPhase.OnDestroy:
                    behaviour.OnDestroy();
                    break;
            }
        }
        catch (Exception exception)
        {
            // One faulty behaviour must not stop the frame for everything else.
            ExceptionCount++;
            Log.Error($"{behaviour.GetType().Name}::{phase}() {exception}");
        }
    }
}
