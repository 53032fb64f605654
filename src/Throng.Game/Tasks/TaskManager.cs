/*
 * Keeps iterator routines in a list of slots and steps them from a pump object. Initialize must
 * come first: it creates the slots, the free-index stack and the list of live indices, then the
 * pump that calls back once per engine phase. StartTask takes a slot, runs the first step at once
 * and lists the index only if the routine has more to do. Each phase then goes through OnUpdate,
 * which walks the live list and hands finished slots back to the stack.
 */
using System.Collections;
using System.Text.Json.Serialization;
using Throng.Game.Core;

namespace Throng.Game.Tasks;

/// <summary>
/// Runs iterator routines in reusable slots, in the order they were started, in three phases of
/// every frame, on the main thread only: work that ends elsewhere comes back to it by awaiting,
/// never through the task manager. PERF: slots, list nodes and nesting nodes are all recycled, so
/// a steady game allocates nothing here.
/// </summary>
public sealed partial class TaskManager : ITaskSystem, IUpdateSignal
{
    /// <summary>
    /// Last identifier given out. It is incremented before use, so the first routine gets 1 and 0
    /// stays free to mean an empty link.
    /// </summary>
    private static int _globalIndex;

    [JsonInclude]
    [JsonPropertyName("_dontDestroy")]
    internal bool _dontDestroy = true;

    [JsonInclude]
    [JsonPropertyName("_defConstructCoroutines")]
    internal int _defConstructCoroutines = 10;

    private Thread? _mainThread;
    /// <summary>
    /// Grows but never shrinks, so an index stays valid as a position for the manager's whole life.
    /// </summary>
    private List<FastCorutine>? _coroutines;
    private Stack<int>? _freeCoroutine;
    /// <summary>
    /// Indices of live routines in running order, which is independent of slot numbers because
    /// freed slots are reused.
    /// </summary>
    private LinkedListWithPool<int>? _workCoroutines;
    private ModuleStatus _moduleStatus;
    private TaskManagerExecutor? _executor;

    static TaskManager() => StaticState.RegisterReset(() => _globalIndex = 0);

    public ModuleStatus Status => _moduleStatus;

    internal int SlotCount => _coroutines?.Count ?? 0;

    internal int LiveCount => _workCoroutines?.Count ?? 0;

    internal TaskManagerExecutor? Executor => _executor;

    public void Initialize()
    {
        _mainThread = Thread.CurrentThread;
        _workCoroutines = new LinkedListWithPool<int>(_defConstructCoroutines);
        _coroutines = new List<FastCorutine>(_defConstructCoroutines);
        _freeCoroutine = new Stack<int>(_defConstructCoroutines);
        for (var i = 0; i <= _defConstructCoroutines; i++)
        {
            _coroutines.Add(new FastCorutine());
            _freeCoroutine.Push(i);
        }

        var pump = new GameObject(nameof(TaskManagerExecutor));
        if (_dontDestroy)
        {
            EngineObject.DontDestroyOnLoad(pump);
        }

        _executor = pump.AddComponent<TaskManagerExecutor>();
        _executor._updateSignal = this;
        _moduleStatus = ModuleStatus.Enable | ModuleStatus.CompleteInitialize;
    }

    public void SetEnable(bool value)
    {
        _moduleStatus.SetEnable(value);
        // With _dontDestroy off, a scene change can destroy the pump before the module is
        // switched, hence the IsDestroyed test.
        if (_executor != null && !_executor.IsDestroyed)
        {
            _executor.enabled = value;
        }
    }

    public void Dispose()
    {
    }

    public int Subscribe(IEnumerator routine) => StartTask(routine).Index;

    public CorutineLink StartTask(IEnumerator co)
    {
        // Before Initialize the thread is still unknown, so this check passes and GetFreeCoroutine
        // throws instead.
        if (_mainThread != null && Thread.CurrentThread != _mainThread)
        {
            throw new InvalidOperationException("TaskManager:: StartTask() off the main thread; await the work that ends elsewhere, it comes back to the main thread");
        }

        var slot = GetFreeCoroutine(++_globalIndex, co, out var link);
        if (slot.Execute())
        {
            // Ended in its first step: the slot stays reserved so this link never names another routine.
            return link;
        }

        // Listed only after the first step, so a routine started from inside that step, if it is
        // still running, comes earlier in the list.
        _workCoroutines!.AddLast(link.Index);
        return link;
    }

    public void StopTask(int indexTask)
    {
        if (indexTask != -1)
        {
            Unsubscribe(indexTask);
        }
    }

    /// <summary>
    /// Works on a slot index, not an identifier, so call it only while the routine that received
    /// the index is still live.
    /// </summary>
    public void Unsubscribe(int indexTask)
    {
        // Remove fails for an index that is not live, which keeps a second stop from pushing the
        // same slot twice and giving it to two routines.
        if (_workCoroutines == null || !_workCoroutines.Remove(indexTask))
        {
            return;
        }

        _freeCoroutine!.Push(indexTask);
        _coroutines![indexTask]._id = 0;
    }

    public FastCorutine GetFreeCoroutine(int id, IEnumerator logic, out CorutineLink link)
    {
        if (_coroutines == null)
        {
            throw new NullReferenceException("TaskManager:: Coroutines is null! Please wait initialized TaskManager.");
        }

        var index = _freeCoroutine!.Count > 0 ? _freeCoroutine.Pop() : -1;
        FastCorutine slot;
        if (index == -1)
        {
            // The count before the add is the new slot's position: with slots 0 to 10 all taken,
            // the next index is 11.
            index = _coroutines.Count;
            slot = new FastCorutine(id, logic);
            _coroutines.Add(slot);
        }
        else
        {
            slot = _coroutines[index];
            slot.Preparing(id, logic);
        }

        link = new CorutineLink(index, id);
        return slot;
    }

    public void OnUpdate(TypeUpdate typeUpdate)
    {
        if (_coroutines == null || _workCoroutines == null)
        {
            return;
        }

        var frame = Time.frameCount;
        var node = _workCoroutines.First;
        while (node != null)
        {
            var index = node.Value;
            var slot = _coroutines[index];
            // A slot locked to frame 100 is skipped throughout frame 100 and can run from 101. The
            // lock is tested first, so a locked slot never reaches ClearWaitIf.
            if (slot.LockFrameLess >= frame || !PassesPhase(slot, typeUpdate))
            {
                node = node.Next;
                continue;
            }

            if (slot.Execute())
            {
                // A routine that stopped itself during its step has already released its node and slot.
                if (node.List == _workCoroutines)
                {
                    _workCoroutines.Remove(node);
                    _freeCoroutine!.Push(index);
                }

                return;
            }

            // A routine that stopped itself has given its node back, so its Next can't be followed
            // and the pass ends here.
            node = node.List == _workCoroutines ? node.Next : null;
        }
    }

    public void Update() => OnUpdate(TypeUpdate.OnUpdate);

    public void FixedUpdate() => OnUpdate(TypeUpdate.OnFixedUpdate);

    public void EndFrame() => OnUpdate(TypeUpdate.OnEndFrame);

    private static bool PassesPhase(FastCorutine slot, TypeUpdate typeUpdate)
    {
        switch (typeUpdate)
        {
            case TypeUpdate.OnUpdate:
                return true;
            case TypeUpdate.OnFixedUpdate:
                return slot.ClearWaitIf(FastCorutine.NativeInstructionType.WaitForFixedUpdate);
            case TypeUpdate.OnEndFrame:
                return slot.ClearWaitIf(FastCorutine.NativeInstructionType.WaitForEndOfFrame);
            default:
                throw new NotImplementedException();
        }
    }
}
