/*
 * Passes each IPlayerController call on to the Leader it was given, so that a fake leader which is
 * no component can be found on a scene object. It keeps no state beyond that reference.
 */
using System.Numerics;
using Throng.Game.Core;

namespace Throng.Game.Tests.Hud;

/// <summary>A stand-in leader hung on a scene object, for components that find the leader on what the camera follows.</summary>
public sealed class LeaderComponent : Behaviour, IPlayerController
{
    public IPlayerController? Leader { get; set; }

    /// <summary>
    /// The members below go through here, so using one before Leader is set throws with a clear
    /// message and not a null reference. Set Leader right after AddComponent, before a frame runs.
    /// </summary>
    private IPlayerController Inner => Leader ?? throw new InvalidOperationException("no leader set");

    public float Speed => Inner.Speed;

    public Team Team => Inner.Team;

    public int TeamSize => Inner.TeamSize;

    public int Score => Inner.Score;

    public IWeapon? Weapon => Inner.Weapon;

    public byte TeamIndex => Inner.TeamIndex;

    public string? TeamName => Inner.TeamName;

    public Vector2 Position => Inner.Position;

    public void Move(Vector2 position) => Inner.Move(position);

    public void SetEnable(bool value) => Inner.SetEnable(value);

    public void MoveInDirection(Vector2 direction) => Inner.MoveInDirection(direction);

    public void SetTeam(Team team, byte index) => Inner.SetTeam(team, index);

    public void Fire(Vector2 direction) => Inner.Fire(direction);

    public void Attach(IUnit unit) => Inner.Attach(unit);

    public void Detach(IUnit unit) => Inner.Detach(unit);

    public IReadOnlyList<IUnit> GetUnits() => Inner.GetUnits();

    public void ThisIsMainPlayer() => Inner.ThisIsMainPlayer();
}
