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
        behaviour.LiveIndex = _live.Count;
        _live.Add(behaviour);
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
        if (behaviour.LiveIndex >= 0)
        {
            _live[behaviour.LiveIndex] = null;
            behaviour.LiveIndex = -1;
            _liveHoles++;
            CompactLive();
        }

        Invoke(behaviour, BehaviourPhase.OnDisable);
    }
}
