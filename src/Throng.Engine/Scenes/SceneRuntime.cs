namespace Throng.Engine.Scenes;

/// <summary>
/// The lifecycle rules in one place: waking, enabling, starting, the per-frame callbacks and
/// deferred destruction. Main thread only. The state lives here; each concern has its own file.
/// </summary>
internal static partial class SceneRuntime
{
    private static readonly List<GameObject> _pendingWake = [];
    private static readonly List<Behaviour> _pendingStarts = [];
    private static readonly LiveBehaviours _liveFixedUpdate = new(0);
    private static readonly LiveBehaviours _liveUpdate = new(1);
    private static readonly LiveBehaviours _liveLateUpdate = new(2);
    private static readonly List<EngineObject> _destroyQueue = [];
    private static int _constructionDepth;
    private static int _dispatchDepth;

    static SceneRuntime() => StaticState.RegisterReset(Reset);

    /// <summary>Exceptions thrown by behaviours and caught by the loop since the last reset.</summary>
    public static int ExceptionCount { get; private set; }

    public static bool IsConstructing => _constructionDepth > 0;

    public static void Reset()
    {
        _pendingWake.Clear();
        _pendingStarts.Clear();
        _liveFixedUpdate.Clear();
        _liveUpdate.Clear();
        _liveLateUpdate.Clear();
        _destroyQueue.Clear();
        _constructionDepth = 0;
        _dispatchDepth = 0;
        ExceptionCount = 0;
    }
}
