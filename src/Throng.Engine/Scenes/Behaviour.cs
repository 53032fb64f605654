using System.Runtime.CompilerServices;

namespace Throng.Engine.Scenes;

/// <summary>
/// A component with a lifecycle. Override only the callbacks you need: the frame loop calls
/// Update, FixedUpdate and LateUpdate only on types that override them.
/// </summary>
public abstract class Behaviour : Component, IRoutineOwner
{
    private bool _enabled = true;
    private BehaviourCallbacks? _callbacks;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            SceneRuntime.OnBehaviourEnabledChanged(this);
        }
    }

    public bool isActiveAndEnabled => _enabled && OnEnableCalled;

    bool IRoutineOwner.CanStartRoutines => gameObject.activeInHierarchy;

    string IRoutineOwner.RoutineOwnerName => gameObject.name;

    internal bool UpdateAwake { get; private set; } = true;

    internal bool OnEnableCalled { get; set; }

    internal bool Started { get; set; }

    internal bool PendingStart { get; set; }

    internal BehaviourCallbacks Callbacks => _callbacks ??= BehaviourCallbacks.For(GetType());

    /// <summary>Where this behaviour stands in each list of live callbacks; -1 where it is not in one.</summary>
    internal LiveSlotIndices LiveSlots = LiveSlotIndices.None;

    /// <summary>Starts an engine routine owned by this behaviour; its first step runs now.</summary>
    public Coroutine StartCoroutine(System.Collections.IEnumerator routine) => RoutineRunner.Start(this, routine);

    public void StopCoroutine(Coroutine? routine) => RoutineRunner.Stop(routine);

    public void StopAllCoroutines() => RoutineRunner.StopAll(this);

    /// <summary>
    /// Off skips this behaviour's Update from now on, and on brings it back, without the enable
    /// and disable steps and in the same place in the order as before: for a behaviour that often
    /// has nothing to do (an effect that has finished), so the frame does not visit it for nothing.
    /// </summary>
    protected void SetUpdateAwake(bool awake)
    {
        if (UpdateAwake != awake)
        {
            UpdateAwake = awake;
            SceneRuntime.OnUpdateAwakeChanged(this);
        }
    }

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    internal override void InvokeAwake() => Awake();

    internal override void InvokeDestroy() => OnDestroy();
}

/// <summary>One index per list of live callbacks (see <see cref="LiveBehaviours"/>).</summary>
[InlineArray(Count)]
internal struct LiveSlotIndices
{
    public const int Count = 3;

    private int _first;

    public static LiveSlotIndices None
    {
        get
        {
            var none = default(LiveSlotIndices);
            ((Span<int>)none).Fill(-1);
            return none;
        }
    }
}
