using Throng.Engine.Platform;

namespace Throng.Game.Online;

/// <summary>Whatever hands events to the analytics service: delivers, holds back or drops them.</summary>
public interface IAnalyticsEventSender
{
    void SendEvent(string key, AnalyticsParameter[] parameters);
}
