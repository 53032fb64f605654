namespace Throng.Engine.Platform;

/// <summary>Somewhere analytics events go. Sending never throws towards the game.</summary>
public interface IAnalyticsReceiver
{
    void Send(string eventName, IReadOnlyList<AnalyticsParameter> parameters);
}
