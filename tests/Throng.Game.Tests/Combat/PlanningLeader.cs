/*
 * Plays leader and weapon in one object, so a bot's decisions can be read back without a real
 * player or gun. Moves and two-dimensional shots are appended to lists in call order, and a move
 * never changes the position. Calls that a planning bot is not expected to make throw, while the
 * remaining setters and attach calls do nothing.
 */
using System.Numerics;
using Throng.Game.Core;

namespace Throng.Game.Tests.Combat;

/// <summary>
/// A leader that stays where the test puts it, with a crowd size the test sets and, when given a
/// range, a weapon; it writes down where it was sent and which way it was told to shoot.
/// </summary>
public sealed class PlanningLeader : IPlayerController, IWeapon
{
    /// <summary>
    /// Backs only the transform. Setting Position does not move this object, so the two can differ.
    /// </summary>
    private readonly GameObject _object = new("Leader");
    private readonly float? _range;

    public PlanningLeader(byte team, Vector2 position, int teamSize = 0, float? range = null)
    {
        Team = new Team($"team {team}", Color.white, Color.white);
        TeamIndex = team;
        Position = position;
        TeamSize = teamSize;
        _range = range;
    }

    public List<Vector2> Moves { get; } = [];

    public List<Vector2> Shots { get; } = [];

    public Vector2 Position { get; set; }

    public int TeamSize { get; set; }

    public Transform transform => _object.transform;

    public float Speed => 4f;

    public Team Team { get; }

    public byte TeamIndex { get; }

    public string? TeamName => Team.Name;

    public int Score => 0;

    /// <summary>
    /// Only a null range means unarmed. A range of 0 still hands out this object as a weapon, with
    /// Distance 0.
    /// </summary>
    public IWeapon? Weapon => _range != null ? this : null;

    public string Name => "test gun";

    public float Distance => _range ?? 0f;

    public float Cooldown => 0f;

    public int BulletFireCount => 0;

    public int Ammo => 1;

    public int AmmoRegenerateInSecond => 1;

    public int AmmoCountRegenerate => 1;

    public bool CanFire(IPlayerController leader) => true;

    public void Fire(Vector3 from, Vector3 dir, IPlayerController leader) => throw new NotSupportedException("the leader fires, not the input logic");

    /// <summary>
    /// Records the direction as given, unlike the Vector3 overload above, which throws.
    /// </summary>
    public void Fire(Vector2 direction) => Shots.Add(direction);

    public void Move(Vector2 position) => Moves.Add(position);

    public void MoveInDirection(Vector2 direction) => throw new NotSupportedException("bots steer by destinations");

    public void SetEnable(bool value)
    {
    }

    public void SetTeam(Team team, byte index)
    {
    }

    public void Attach(IUnit unit)
    {
    }

    public void Detach(IUnit unit)
    {
    }

    /// <summary>
    /// Stays empty whatever TeamSize says, so crowd size and unit list are independent here.
    /// </summary>
    public IReadOnlyList<IUnit> GetUnits() => [];

    public void ThisIsMainPlayer()
    {
    }
}
