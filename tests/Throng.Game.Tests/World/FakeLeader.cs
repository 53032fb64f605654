/*
 * Implements IPlayerController with plain state that a test can set. Attach and Detach keep the
 * unit list and the two counts, Move writes Position at once, and steering, firing and changing
 * team do nothing. Position and the transform are independent, so moving one leaves the other
 * where it was.
 */
using System.Numerics;
using Throng.Game.Core;

namespace Throng.Game.Tests.World;

/// <summary>A leader that stands where it is told and counts who joins and leaves its crowd.</summary>
public sealed class FakeLeader : IPlayerController
{
    private readonly List<IUnit> _units = [];
    private readonly GameObject _object = new("Leader");

    public FakeLeader(Team team, byte index, float speed = 4f)
    {
        Team = team;
        TeamIndex = index;
        Speed = speed;
    }

    public Transform transform => _object.transform;

    public float Speed { get; }

    public Team Team { get; }

    public byte TeamIndex { get; }

    public int TeamSize { get; set; }

    public int Score { get; set; }

    public Vector2 Position { get; set; }

    public string? TeamName => Team.Name;

    public IWeapon? Weapon => null;

    /// <summary>
    /// Counts calls, not present members: two joins and one leave give Attached 2, Detached 1 and
    /// one unit in the list.
    /// </summary>
    public int Attached { get; private set; }

    public int Detached { get; private set; }

    public void Attach(IUnit unit)
    {
        Attached++;
        _units.Add(unit);
    }

    public void Detach(IUnit unit)
    {
        Detached++;
        _units.Remove(unit);
    }

    /// <summary>
    /// Hands out the live list, so a caller that loops over it must not attach or detach meanwhile.
    /// </summary>
    public IReadOnlyList<IUnit> GetUnits() => _units;

    public void Move(Vector2 position) => Position = position;

    public void SetEnable(bool value)
    {
    }

    public void MoveInDirection(Vector2 direction)
    {
    }

    public void SetTeam(Team team, byte index)
    {
    }

    public void Fire(Vector2 direction)
    {
    }

    public void ThisIsMainPlayer()
    {
    }
}
