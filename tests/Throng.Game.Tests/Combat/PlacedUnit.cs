using System.Numerics;
using Throng.Game.Core;
using Throng.Game.World;

namespace Throng.Game.Tests.Combat;

/// <summary>A unit standing where it is put, in its leader's team or neutral.</summary>
internal sealed class PlacedUnit(Vector2 position, IPlayerController? player = null) : IUnit
{
    public Vector2 Position { get; set; } = position;

    public IPlayerController? Player { get; } = player;

    public string? TeamName => Player?.TeamName;

    public byte TeamIndex => Player?.TeamIndex ?? TeamTagComponent.Neutral;

    public bool CanTarget(IPlayerController controller) => true;

    public void ForceUpdateTeam(byte teamIndex) => throw new NotSupportedException("nobody recruits here");
}
