/*
 * Moves a behaviour between enabled and disabled, keeping its callbacks and its places in the live
 * lists in step. OnEnableCalled records which side it is on and is updated before the callback
 * runs, so a callback that flips enabled again is compared with the new state.
 */
namespace Throng.Engine.Scenes;

internal static partial class SceneRuntime
{
    public static void OnBehaviourEnabledChanged(Behaviour behaviour)
    {
        if (!behaviour.Awoken || behaviour.IsDestroyed || !behaviour.gameObject.activeInHierarchy)
        {
            return;
        }

        if (behaviour.enabled && !behaviour.OnEnableCalled)
        {
            Enable(behaviour);
        }
        else if (!behaviour.enabled && behaviour.OnEnableCalled)
        {
            Disable(behaviour);
        }
    }

    private static void Enable(Behaviour behaviour)
    {
        behaviour.OnEnableCalled = true;
        var callbacks = behaviour.Callbacks;
        if (callbacks.HasFixedUpdate)
        {
            _liveFixedUpdate.Add(behaviour, _dispatchDepth == 0);
        }

        if (callbacks.HasUpdate)
        {
            _liveUpdate.Add(behaviour, _dispatchDepth == 0);
        }

        if (callbacks.HasLateUpdate)
        {
            _liveLateUpdate.Add(behaviour, _dispatchDepth == 0);
        }

        // PendingStart keeps the queue free of repeats: enable, disable, enable before the first
        // start leaves one entry. Disable leaves that entry alone, and RunPendingStarts skips it
        // if the behaviour is still inactive.
        if (!behaviour.Started && !behaviour.PendingStart)
        {
            behaviour.PendingStart = true;
            _pendingStarts.Add(behaviour);
        }

        Invoke(behaviour, BehaviourPhase.OnEnable);
    }

    private static void Disable(Behaviour behaviour)
    {
        behaviour.OnEnableCalled = false;
        _liveFixedUpdate.Remove(behaviour);
        _liveUpdate.Remove(behaviour);
        _liveLateUpdate.Remove(behaviour);

        Invoke(behaviour, BehaviourPhase.OnDisable);
    }

    /// <summary>Only Update sleeps: a behaviour with FixedUpdate or LateUpdate work does it every frame.</summary>
    public static void OnUpdateAwakeChanged(Behaviour behaviour) => _liveUpdate.SetAwake(behaviour, behaviour.UpdateAwake);
}
