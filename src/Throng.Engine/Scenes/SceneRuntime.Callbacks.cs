namespace Throng.Engine.Scenes;

internal static partial class SceneRuntime
{
    public static void RunPendingStarts()
    {
        for (var i = 0; i < _pendingStarts.Count; i++)
        {
            var behaviour = _pendingStarts[i];
            behaviour.PendingStart = false;
            if (behaviour.Started || behaviour.IsDestroyed || !behaviour.isActiveAndEnabled)
            {
                continue;
            }

            behaviour.Started = true;
            Invoke(behaviour, BehaviourPhase.Start);
        }

        _pendingStarts.Clear();
    }

    public static void Dispatch(BehaviourPhase phase)
    {
        _dispatchDepth++;
        try
        {
            for (var i = 0; i < _live.Count; i++)
            {
                var behaviour = _live[i];
                if (behaviour == null || !behaviour.Started)
                {
                    continue;
                }

                var callbacks = behaviour.Callbacks;
                var wanted = phase switch
                {
                    BehaviourPhase.Update => callbacks.HasUpdate,
                    BehaviourPhase.FixedUpdate => callbacks.HasFixedUpdate,
                    BehaviourPhase.LateUpdate => callbacks.HasLateUpdate,
                    _ => false,
                };

                if (wanted)
                {
                    Invoke(behaviour, phase);
                }
            }
        }
        finally
        {
            _dispatchDepth--;
            CompactLive();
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

    private static void CompactLive()
    {
        if (_dispatchDepth > 0 || _liveHoles == 0)
        {
            return;
        }

        var write = 0;
        for (var read = 0; read < _live.Count; read++)
        {
            var behaviour = _live[read];
            if (behaviour == null)
            {
                continue;
            }

            behaviour.LiveIndex = write;
            _live[write++] = behaviour;
        }

        _live.RemoveRange(write, _live.Count - write);
        _liveHoles = 0;
    }
}
