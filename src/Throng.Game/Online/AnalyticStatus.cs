namespace Throng.Game.Online;

/// <summary>Readiness of the analytics service: it leaves Wait once and never changes again.</summary>
public enum AnalyticStatus
{
    Wait = 0,
    Ready = 1,
    Failed = 2,
}
