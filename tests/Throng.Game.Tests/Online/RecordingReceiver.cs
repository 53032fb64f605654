using Throng.Engine.Platform;
using Throng.Game.Online;

namespace Throng.Game.Tests.Online;

/// <summary>Keeps every event it is sent, for both receiver and service-module roles.</summary>
internal sealed class RecordingReceiver : IAnalyticsReceiver, IAnalyticsEventSender
{
    public List<(string Name, AnalyticsParameter[] Parameters)> Events { get; } = [];

    public (string Name, AnalyticsParameter[] Parameters) Last => Events[^1];

    public void Send(string eventName, IReadOnlyList<AnalyticsParameter> parameters) => Events.Add((eventName, parameters.ToArray()));

    public void SendEvent(string key, AnalyticsParameter[] parameters) => Events.Add((key, parameters));
}
