using Throng.Engine.Platform;

namespace Throng.Game.Online;

/// <summary>An analytics event held back while the services are still starting.</summary>
public readonly record struct PendingEvent(string Key, AnalyticsParameter[] Parameters);
