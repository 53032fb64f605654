using System.Collections;

namespace Throng.Game.Tasks;

/// <summary>A restartable task around a routine made fresh by a factory at every start.</summary>
public sealed class TaskCoroutine : BaseTask
{
    private readonly Func<IEnumerator> _taskConstructor;

    public TaskCoroutine(Func<IEnumerator> taskConstructor) => _taskConstructor = taskConstructor;

    protected override IEnumerator Logic()
    {
        yield return _taskConstructor();
        LogicComplete();
    }
}
