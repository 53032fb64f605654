/*
 * Plays a leader and its own weapon at once, so input logic can be driven without a real player:
 * Weapon hands back this same object while HasWeapon is true. Calls to shoot, to walk or to become
 * the main player are only recorded, in call order, and never move the transform. Tests set Armed
 * and HasWeapon, run the logic, then read the records.
 */
using System.Numerics;
using Throng.Game.Core;

namespace Throng.Game.Tests.Combat;

/// <summary>A leader standing still with a weapon the test arms and disarms; it writes down what the sticks asked of it.</summary>
public sealed class AimingLeader : IPlayerController, IWeapon
{
    private readonly GameObject _object = new("Leader");

    public AimingLeader(Vector3 position) => _object.transform.position = position;

    public List<Vector2> Moves { get; } = [];

    public List<Vector2> Shots { get; } = [];

    /// <summary>
    /// Answers CanFire only. False leaves a weapon in hand that refuses to fire, while HasWeapon
    /// false makes Weapon null.
    /// </summary>
    public bool Armed { get; set; } = true;

    public int MainPlayerCalls { get; private set; }

    public Transform transform => _object.transform;

    public float Speed => 4f;

    public Team Team { get; } = new("human", Color.white, Color.white);

    public byte TeamIndex => 0;

    public string? TeamName => Team.Name;

    /// <summary>
    /// Drops the height: a transform at (1, 0, 2) gives (1, 2).
    /// </summary>
    public Vector2 Position => new(transform.position.X, transform.position.Z);

    public int TeamSize => 0;

    public int Score => 0;

    public bool HasWeapon { get; set; } = true;

    public IWeapon? Weapon => HasWeapon ? this : null;

    public string Name => "test gun";

    public float Distance => 5f;

    public float Cooldown => 1f;

    public int BulletFireCount => 1;

    public int Ammo => 3;

    public int AmmoRegenerateInSecond => 1;

    public int AmmoCountRegenerate => 1;

    public bool CanFire(IPlayerController leader) => Armed;

    /// <summary>
    /// Throws so that a test fails when the logic fires the weapon itself and not through
    /// Fire(Vector2).
    /// </summary>
    public void Fire(Vector3 from, Vector3 dir, IPlayerController leader) => throw new NotSupportedException("the leader fires, not the input logic");

    public void Fire(Vector2 direction) => Shots.Add(direction);

    public void MoveInDirection(Vector2 direction) => Moves.Add(direction);

    public void ThisIsMainPlayer() => MainPlayerCalls++;

    public void Move(Vector2 position)
    {
    }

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

    public IReadOnlyList<IUnit> GetUnits() => [];
}
