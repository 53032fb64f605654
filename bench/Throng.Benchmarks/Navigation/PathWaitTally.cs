namespace Throng.Benchmarks.Navigation;

/// <summary>
/// How long agents wait for their paths, counted in frames after each step: the longest wait,
/// the mean length of the waits that ended, and the share of agents waiting in a frame.
/// </summary>
public sealed class PathWaitTally(int agents, float frameSeconds)
{
    private readonly int[] _streak = new int[agents];
    private long _waitingAgentFrames;
    private long _agentFrames;
    private long _waitsEnded;
    private long _waitedFrames;
    private int _longest;

    public float MaxWaitSeconds => Math.Max(_longest, Max(_streak)) * frameSeconds;

    public float MeanWaitSeconds => _waitsEnded == 0 ? 0f : (float)_waitedFrames / _waitsEnded * frameSeconds;

    public double WaitingShare => _agentFrames == 0 ? 0 : (double)_waitingAgentFrames / _agentFrames;

    public void Count(int agent, bool pending)
    {
        _agentFrames++;
        if (pending)
        {
            _streak[agent]++;
            _waitingAgentFrames++;
            return;
        }

        if (_streak[agent] > 0)
        {
            _longest = Math.Max(_longest, _streak[agent]);
            _waitedFrames += _streak[agent];
            _waitsEnded++;
            _streak[agent] = 0;
        }
    }

    public override string ToString() =>
        $"path waits: max {MaxWaitSeconds:0.000} s, mean {MeanWaitSeconds:0.000} s, waiting {WaitingShare:P2} of agent frames";

    private static int Max(int[] values)
    {
        var max = 0;
        foreach (var value in values)
        {
            max = Math.Max(max, value);
        }

        return max;
    }
}
