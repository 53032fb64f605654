using System.Numerics;
using Throng.Game.Core;
using Throng.Game.World;

namespace Throng.Game.Tests.World;

/// <summary>A crowd unit that stands where it is put and lets a leader take it when told so.</summary>
internal sealed class StubUnit : IUnit
{
    public StubUnit(Vector2 position, bool takeable = true)
    {
        Position = position;
        Takeable = takeable;
    }

    public Vector2 Position { get; set; }

    public bool Takeable { get; set; }

    public IPlayerController? Player => null;

    public string? TeamName => null;

    public byte TeamIndex => TeamTagComponent.Neutral;

    public bool CanTarget(IPlayerController controller) => Takeable;

    public void ForceUpdateTeam(byte teamIndex)
    {
    }
}
