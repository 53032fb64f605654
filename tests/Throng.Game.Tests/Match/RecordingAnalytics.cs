using Throng.Game.Core;
using Throng.Game.Online;
using Throng.Game.Tests.Online;

namespace Throng.Game.Tests.Match;

/// <summary>An analytics module whose one builder sends to three recorders; <see cref="Service"/> is what the analytics service would get.</summary>
internal sealed class RecordingAnalytics : IAnalyticsModule
{
    private readonly EventGenerator _generator;
    private ModuleStatus _status = ModuleStatus.Enable | ModuleStatus.CompleteInitialize;

    public RecordingAnalytics() => _generator = new EventGenerator(Attribution, Engine, Service);

    public RecordingReceiver Attribution { get; } = new();

    public RecordingReceiver Engine { get; } = new();

    public RecordingReceiver Service { get; } = new();

    public ModuleStatus Status => _status;

    /// <summary>Each event the analytics service got, as name(key=value,...).</summary>
    public string[] ServiceEvents() =>
        [.. Service.Events.Select(e => $"{e.Name}({string.Join(",", e.Parameters.Select(p => $"{p.Name}={p.Value}"))})")];

    public EventGenerator BeginEvent()
    {
        _generator.Clear();
        return _generator;
    }

    public void Initialize()
    {
    }

    public void SetEnable(bool value) => _status.SetEnable(value);

    public void Dispose()
    {
    }
}
