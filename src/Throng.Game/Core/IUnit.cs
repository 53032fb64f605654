namespace Throng.Game.Core;

/// <summary>A crowd unit.</summary>
public interface IUnit : ITeamUnit
{
    /// <summary>The leader of the unit's crowd; null while the unit is neutral.</summary>
    IPlayerController? Player { get; }

    /// <summary>Whether <paramref name="controller"/> may go for this unit.</summary>
    bool CanTarget(IPlayerController controller);

    /// <summary>Puts the unit into the team at once, without waiting for recruitment.</summary>
    void ForceUpdateTeam(byte teamIndex);
}
