/*
 * Keeps the link of a routine made by Logic and tracks it with two values: _callRun, set from
 * Start until LogicComplete, and _link, which names the slot that Stop releases. A derived
 * iterator calls LogicComplete as its last act, since the manager does not tell the task that its
 * routine has ended.
 */
using System.Collections;
using Throng.Game.Core;

namespace Throng.Game.Tasks;

/// <summary>Owns one routine on the task manager and can start, stop and restart it.</summary>
public abstract class BaseTask : ITask
{
    private readonly object _lockObject = new();
    private CorutineLink _link = CorutineLink.Empty;
    private bool _callRun;
    private TaskManager? _manager;

    public virtual bool IsRunning => !_link.IsNull;

    public virtual bool IsCallRun => _callRun;

    public TaskManager? TaskManager => _manager ??= App.GetModule<ITaskSystem>() as TaskManager;

    public virtual ITask Start()
    {
        lock (_lockObject)
        {
            if (_callRun)
            {
                return this;
            }

            _callRun = true;
        }

        // A routine that ends in its first step calls LogicComplete before its link is stored, so
        // a link can outlive the run; Stop clears it together with _callRun, which is then set
        // again.
        if (!_link.IsNull)
        {
            Stop();
            _callRun = true;
        }

        var manager = TaskManager ?? throw new InvalidOperationException("Tasks:: no task manager to run on");
        _link = manager.StartTask(Logic());
        if (!_callRun)
        {
            Log.Warning("Tasks:: InternalStartWarning: Courutine is completed on start");
        }

        return this;
    }

    public virtual void Stop()
    {
        if (_link.IsNull && !_callRun)
        {
            return;
        }

        if (_link.Index != -1)
        {
            TaskManager?.Unsubscribe(_link.Index);
        }

        LogicComplete();
    }

    public void LogicComplete()
    {
        lock (_lockObject)
        {
            _callRun = false;
            _link = CorutineLink.Empty;
        }
    }

    protected abstract IEnumerator Logic();
}
