using System.Numerics;
using System.Text.Json.Serialization;
using Throng.Game.Combat.Bullets;
using Throng.Game.Core;
using Throng.Game.SceneObjects;
using Throng.Game.World;

namespace Throng.Game.Combat.Weapons;

/// <summary>
/// A weapon's tuned numbers, as Content/weapons.json gives them. Firing asks the weapon module
/// whether the leader's team may shoot, and each accepted shot launches one pooled bullet.
/// </summary>
public sealed class BaseWeapon : IWeapon
{
    /// <summary>The object pool key of bullets.</summary>
    public const string BulletId = "Bullet";

    [JsonInclude, JsonPropertyName("name")]
    internal string _name = string.Empty;

    [JsonInclude, JsonPropertyName("bulletSpeed")]
    internal float _bulletSpeed;

    [JsonInclude, JsonPropertyName("distance")]
    internal float _distance;

    [JsonInclude, JsonPropertyName("cooldown")]
    internal float _cooldown;

    [JsonInclude, JsonPropertyName("bulletFireCount")]
    internal int _bulletFireCount;

    [JsonInclude, JsonPropertyName("ammo")]
    internal int _ammo;

    [JsonInclude, JsonPropertyName("ammoRegenerateInSecond")]
    internal int _ammoRegenerateInSecond;

    [JsonInclude, JsonPropertyName("ammoCountRegenerate")]
    internal int _ammoCountRegenerate;

    // Shared by every weapon record, like the module it points to; dropped with the registry.
    private static IWeaponSystem? _weaponSystem;

    static BaseWeapon() => StaticState.RegisterReset(() => _weaponSystem = null);

    public BaseWeapon()
    {
    }

    public BaseWeapon(string name, float bulletSpeed, float distance, float cooldown, int bulletFireCount, int ammo, int ammoRegenerateInSecond, int ammoCountRegenerate)
    {
        _name = name;
        _bulletSpeed = bulletSpeed;
        _distance = distance;
        _cooldown = cooldown;
        _bulletFireCount = bulletFireCount;
        _ammo = ammo;
        _ammoRegenerateInSecond = ammoRegenerateInSecond;
        _ammoCountRegenerate = ammoCountRegenerate;
    }

    [JsonIgnore]
    public string Name => _name;

    /// <summary>World units per second.</summary>
    [JsonIgnore]
    public float BulletSpeed => _bulletSpeed;

    [JsonIgnore]
    public float Distance => _distance;

    [JsonIgnore]
    public float Cooldown => _cooldown;

    [JsonIgnore]
    public int BulletFireCount => _bulletFireCount;

    [JsonIgnore]
    public int Ammo => _ammo;

    [JsonIgnore]
    public int AmmoRegenerateInSecond => _ammoRegenerateInSecond;

    [JsonIgnore]
    public int AmmoCountRegenerate => _ammoCountRegenerate;

    private static IWeaponSystem? WeaponSystem => _weaponSystem ??= OptionalModule.Find<IWeaponSystem>();

    public bool CanFire(IPlayerController leader) =>
        leader.TeamName is { } team && WeaponSystem is { } system && system.CanFire(team);

    /// <summary>
    /// One bullet per accepted shot, whatever the shot costs: the fire count is only the price.
    /// </summary>
    public void Fire(Vector3 from, Vector3 dir, IPlayerController leader)
    {
        if (leader.TeamName is not { } team || WeaponSystem is not { } system || !system.TryFire(team))
        {
            return;
        }

        var shot = PoolGameObjects.GetNextObject(BulletId);
        if (shot == null)
        {
            Log.Error("BaseWeapon::Fire() Error, no \"" + BulletId + "\" pool in the scene");
            return;
        }

        var transform = shot.transform;
        transform.SetPositionAndRotation(from, QuaternionAngles.LookRotation(dir, Vector3.UnitY));
        shot.SetActive(true);
        var bullet = shot.GetComponent<Bullet>();
        if (bullet == null)
        {
            Log.Error("BaseWeapon::Fire() Error, the pooled object has no Bullet component");
            PoolGameObjects.Destroy(shot, BulletId);
            return;
        }

        bullet.Run(leader, _bulletSpeed, _distance);
    }

    /// <summary>The name of the first value out of range, or null when the record can be used.</summary>
    public string? FirstInvalid()
    {
        if (string.IsNullOrWhiteSpace(_name))
        {
            return nameof(Name);
        }

        if (!(_bulletSpeed > 0f))
        {
            return nameof(BulletSpeed);
        }

        if (!(_distance > 0f))
        {
            return nameof(Distance);
        }

        if (!(_cooldown >= 0f))
        {
            return nameof(Cooldown);
        }

        return _bulletFireCount < 0 ? nameof(BulletFireCount)
            : _ammo <= 0 ? nameof(Ammo)
            : _ammoRegenerateInSecond < 0 ? nameof(AmmoRegenerateInSecond)
            : _ammoCountRegenerate < 0 ? nameof(AmmoCountRegenerate)
            : null;
    }
}
