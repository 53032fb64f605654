using System.Numerics;
using Throng.Engine;
using Throng.Game.Core;

// Not Throng.Benchmarks.World: that name would hide the entity World type from the sibling suites.
namespace Throng.Benchmarks.GameWorld;

/// <summary>A leader that stands still with its crowd, for benchmarks of the units that follow it.</summary>
public sealed class BenchLeader : IPlayerController
{
    private readonly List<IUnit> _units = [];
    private readonly GameObject _object = new("Leader");

    public BenchLeader(Team team, byte index, Vector2 position)
    {
        Team = team;
        TeamIndex = index;
        Position = position;
        _object.transform.position = new Vector3(position.X, 0f, position.Y);
    }

    public Transform transform => _object.transform;

    public float Speed => 4f;

    public Team Team { get; }

    public byte TeamIndex { get; }

    public int TeamSize => _units.Count;

    public int Score => 0;

    public Vector2 Position { get; }

    public string? TeamName => Team.Name;

    public IWeapon Weapon => null!;

    public void Attach(IUnit unit) => _units.Add(unit);

    public void Detach(IUnit unit) => _units.Remove(unit);

    public IReadOnlyList<IUnit> GetUnits() => _units;

    public void Move(Vector2 position)
    {
    }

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
