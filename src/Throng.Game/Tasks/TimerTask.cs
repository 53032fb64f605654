using System.Collections;

namespace Throng.Game.Tasks;

/// <summary>Calls an action once, in the first frame whose game time reaches the delay.</summary>
public class TimerTask : BaseTask
{
    private readonly Action? _onComplete;
    private readonly float _time;

    public TimerTask(float time, Action? onComplete)
    {
        _time = time;
        _onComplete = onComplete;
    }

    public virtual float CurrentTime => Time.time;

    protected override IEnumerator Logic()
    {
        var end = CurrentTime + _time;
        while (CurrentTime < end)
        {
            yield return null;
        }

        _onComplete?.Invoke();
        LogicComplete();
    }
}
