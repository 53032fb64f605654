using Throng.Game.Core;
using Throng.Game.World;

namespace Throng.Game.Tests.World;

/// <summary>Leaders by team index, as the test places them.</summary>
public sealed class FakePlayerSystem : IPlayerSystem
{
    public IPlayerController?[] Players { get; } = new IPlayerController?[6];

    public ModuleStatus Status => ModuleStatus.Enable | ModuleStatus.CompleteInitialize;

    public IPlayerController? GetPlayer(byte teamIndex) => teamIndex < Players.Length ? Players[teamIndex] : null;

    public void Initialize()
    {
    }

    public void SetEnable(bool value)
    {
    }

    public void Dispose()
    {
    }
}
