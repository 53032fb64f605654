using Throng.Game.Core;

namespace Throng.Game.Online;

/// <summary>Starts the online services once per run: remote configuration and analytics delivery.</summary>
[BaseModule]
public interface IFirebaseModule : IModule, IAnalyticsEventSender
{
    FirebaseConfigs Configs { get; }
}
