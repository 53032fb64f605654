using Throng.Game.Core;

namespace Throng.Game.World;

/// <summary>The leaders of the current match, as crowd units look them up.</summary>
[BaseModule]
public interface IPlayerSystem : IModule
{
    /// <summary>Null for <see cref="TeamTagComponent.Neutral"/> and for a team without a leader in this match.</summary>
    IPlayerController? GetPlayer(byte teamIndex);
}
