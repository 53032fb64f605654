using Throng.Game.Core;

namespace Throng.Game.Online;

/// <summary>Hands out the one analytics event builder.</summary>
[BaseModule]
public interface IAnalyticsModule : IModule
{
    /// <summary>The builder, emptied, ready for the next event.</summary>
    EventGenerator BeginEvent();
}
