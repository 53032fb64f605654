using Throng.Engine.Jobs;
using Throng.Game.Core;

namespace Throng.Game.Tests.World;

/// <summary>
/// An input logic that schedules one job in its first pass, chained on the handle it is given,
/// and writes both passes into a shared journal, with whether its job had finished by the second.
/// </summary>
internal sealed class RecordingInput : IInputLogic
{
    private readonly List<string> _journal;
    private readonly IPlayerController _controller;
    private JobHandle _scheduled;

    public RecordingInput(List<string> journal, IPlayerController controller, string kind)
    {
        _journal = journal;
        _controller = controller;
        Kind = kind;
    }

    public string Kind { get; }

    public int Disposed { get; private set; }

    public JobHandle Received { get; private set; }

    public JobHandle Scheduled => _scheduled;

    public void Update(ref JobHandle handle)
    {
        Received = handle;
        _scheduled = new SpinJob().Schedule(handle);
        handle = _scheduled;
        _journal.Add($"Update {_controller.TeamIndex}");
    }

    public void LateUpdate() => _journal.Add($"LateUpdate {_controller.TeamIndex} {(_scheduled.IsCompleted ? "done" : "running")}");

    public IPlayerController GetController() => _controller;

    public void Dispose() => Disposed++;

    private struct SpinJob : IJob
    {
        public void Execute() => Thread.SpinWait(20_000);
    }
}
