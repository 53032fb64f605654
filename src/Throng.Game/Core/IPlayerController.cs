using System.Numerics;

namespace Throng.Game.Core;

/// <summary>A crowd leader.</summary>
public interface IPlayerController : ITeamUnit
{
    Transform transform { get; }

    /// <summary>World units per second; the crowd's units take it as their base speed.</summary>
    float Speed { get; }

    Team Team { get; }

    /// <summary>Number of units in the crowd now.</summary>
    int TeamSize { get; }

    /// <summary>The team's score as the match module last returned it.</summary>
    int Score { get; }

    /// <summary>Null while the leader is unarmed: no weapon module is registered.</summary>
    IWeapon? Weapon { get; }

    /// <summary>Walks to a map point.</summary>
    void Move(Vector2 position);

    void SetEnable(bool value);

    /// <summary>Runs along a map direction.</summary>
    void MoveInDirection(Vector2 direction);

    void SetTeam(Team team, byte index);

    /// <summary>Shoots along a map direction.</summary>
    void Fire(Vector2 direction);

    void Attach(IUnit unit);

    void Detach(IUnit unit);

    /// <summary>The crowd in joining order.</summary>
    IReadOnlyList<IUnit> GetUnits();

    /// <summary>Marks the leader the camera follows.</summary>
    void ThisIsMainPlayer();
}
