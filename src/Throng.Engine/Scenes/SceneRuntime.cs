namespace Throng.Engine.Scenes;

/// <summary>
/// The lifecycle rules in one place: waking, enabling, starting, the per-frame callbacks and
/// deferred destruction. Main thread only.
/// </summary>
internal static class SceneRuntime
{
    private static readonly List<GameObject> _pendingWake = [];
    private static readonly List<Behaviour> _pendingStarts = [];
    private static readonly List<Behaviour?> _live = [];
    private static readonly List<EngineObject> _destroyQueue = [];
    private static int _constructionDepth;
    private static int _liveHoles;
    private static int _dispatchDepth;

    static SceneRuntime() => StaticState.RegisterReset(Reset);

    /// <summary>Exceptions thrown by behaviours and caught by the loop since the last reset.</summary>
    public static int ExceptionCount { get; private set; }

    public static int LiveBehaviourCount => _live.Count - _liveHoles;

    public static bool IsConstructing => _constructionDepth > 0;

    /// <summary>Defers waking of everything created until the returned scope ends.</summary>
    public static ConstructionScope BeginConstruction()
    {
        _constructionDepth++;
        return default;
    }

    public static void EndConstruction()
    {
        if (--_constructionDepth > 0)
        {
            return;
        }

        // Objects created while building wake in creation order, all before any of them starts.
        for (var i = 0; i < _pendingWake.Count; i++)
        {
            var gameObject = _pendingWake[i];
            gameObject.PendingWake = false;
            if (!gameObject.IsDestroyed && gameObject.activeInHierarchy)
            {
                ActivateComponents(gameObject);
            }
        }

        _pendingWake.Clear();
    }

    public static void OnCreated(GameObject gameObject)
    {
        if (IsConstructing)
        {
            gameObject.PendingWake = true;
            _pendingWake.Add(gameObject);
        }
    }

    public static void OnComponentAdded(Component component)
    {
        var owner = component.gameObject;
        if (!owner.PendingWake && owner.activeInHierarchy)
        {
            ActivateComponents(owner);
        }
    }

    public static void OnActiveChanged(GameObject gameObject, bool wasActive)
    {
        var isActive = gameObject.activeInHierarchy;
        if (wasActive == isActive || gameObject.PendingWake)
        {
            return;
        }

        if (isActive)
        {
            ActivateSubtree(gameObject);
        }
        else
        {
            DeactivateSubtree(gameObject);
        }
    }

    public static void OnParentChanged(GameObject gameObject, bool wasActive)
    {
        var parent = gameObject.transform.parent;
        var scene = parent?.gameObject.scene ?? gameObject.scene;
        gameObject.scene.RemoveRoot(gameObject);
        SetScene(gameObject.transform, scene);
        if (parent == null)
        {
            scene.AddRoot(gameObject);
        }

        OnActiveChanged(gameObject, wasActive);
    }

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

    public static void Destroy(EngineObject? obj, bool immediate)
    {
        if (obj == null || obj.IsDestroyPending || obj.IsDestroyed)
        {
            return;
        }

        if (obj is Transform)
        {
            Log.Error("Destroying a Transform is not allowed; destroy its game object instead.");
            return;
        }

        obj.IsDestroyPending = true;
        if (immediate)
        {
            TearDown(obj);
        }
        else
        {
            _destroyQueue.Add(obj);
        }
    }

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

    /// <summary>Carries out the destruction asked for this frame, including any asked for while doing so.</summary>
    public static void ProcessDeferredDestroy()
    {
        for (var i = 0; i < _destroyQueue.Count; i++)
        {
            TearDown(_destroyQueue[i]);
        }

        _destroyQueue.Clear();
    }

    /// <summary>Tears down a whole scene's roots at once (a scene load).</summary>
    public static void DestroyRootsNow(Scene scene)
    {
        var roots = scene.Roots.ToArray();
        foreach (var root in roots)
        {
            if (!root.IsDestroyed)
            {
                root.IsDestroyPending = true;
                TearDown(root);
            }
        }
    }

    public static void Reset()
    {
        _pendingWake.Clear();
        _pendingStarts.Clear();
        _live.Clear();
        _destroyQueue.Clear();
        _constructionDepth = 0;
        _liveHoles = 0;
        _dispatchDepth = 0;
        ExceptionCount = 0;
    }

    private static void ActivateSubtree(GameObject gameObject)
    {
        ActivateComponents(gameObject);
        var children = gameObject.transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            if (child.activeSelf && gameObject.activeInHierarchy)
            {
                ActivateSubtree(child);
            }
        }
    }

    private static void ActivateComponents(GameObject gameObject)
    {
        var components = gameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component.IsDestroyed)
            {
                continue;
            }

            if (!component.Awoken)
            {
                component.Awoken = true;
                if (component is Behaviour awaking)
                {
                    Invoke(awaking, BehaviourPhase.Awake);
                }
                else
                {
                    component.InvokeAwake();
                }
            }

            if (!gameObject.activeInHierarchy)
            {
                return;
            }

            if (component is Behaviour { enabled: true, OnEnableCalled: false } behaviour)
            {
                Enable(behaviour);
            }
        }
    }

    private static void DeactivateSubtree(GameObject gameObject)
    {
        var components = gameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour { OnEnableCalled: true } behaviour)
            {
                Disable(behaviour);
                RoutineRunner.StopAll(behaviour);
            }
        }

        var children = gameObject.transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            if (child.activeSelf)
            {
                DeactivateSubtree(child);
            }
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

    private static void TearDown(EngineObject obj)
    {
        switch (obj)
        {
            case GameObject gameObject:
                TearDownGameObject(gameObject);
                break;
            case Component component:
                TearDownComponent(component);
                break;
        }
    }

    private static void TearDownGameObject(GameObject gameObject)
    {
        if (gameObject.IsDestroyed)
        {
            return;
        }

        if (gameObject.activeInHierarchy)
        {
            DeactivateSubtree(gameObject);
        }

        DestroyComponents(gameObject);
        var parent = gameObject.transform.parent;
        if (parent != null)
        {
            parent.Children.Remove(gameObject.transform);
        }
        else
        {
            gameObject.scene.RemoveRoot(gameObject);
        }
    }

    private static void DestroyComponents(GameObject gameObject)
    {
        gameObject.IsDestroyed = true;
        var components = gameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component is Behaviour behaviour)
            {
                RoutineRunner.StopAll(behaviour);
            }

            if (component.Awoken && !component.IsDestroyed)
            {
                component.IsDestroyed = true;
                SafeDestroyCallback(component);
            }

            component.IsDestroyed = true;
        }

        var children = gameObject.transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            DestroyComponents(children[i].gameObject);
        }
    }

    private static void TearDownComponent(Component component)
    {
        var owner = component.gameObject;
        if (component is Behaviour behaviour)
        {
            if (behaviour.OnEnableCalled)
            {
                Disable(behaviour);
            }

            RoutineRunner.StopAll(behaviour);
        }

        if (component.Awoken)
        {
            SafeDestroyCallback(component);
        }

        component.IsDestroyed = true;
        owner.Components.Remove(component);
    }

    private static void SafeDestroyCallback(Component component)
    {
        if (component is Behaviour behaviour)
        {
            Invoke(behaviour, BehaviourPhase.OnDestroy);
        }
        else
        {
            component.InvokeDestroy();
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

    private static void SetScene(Transform transform, Scene scene)
    {
        transform.gameObject.scene = scene;
        foreach (var child in transform.Children)
        {
            SetScene(child, scene);
        }
    }

    /// <summary>Ends a construction scope; a struct so opening one allocates nothing.</summary>
    public readonly struct ConstructionScope : IDisposable
    {
        public void Dispose() => EndConstruction();
    }
}
