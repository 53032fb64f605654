namespace Throng.Game.Core;

/// <summary>
/// One team's weapon as it stands: ammunition left, the earliest time of the next shot and of
/// the next regeneration step. Times are game time in seconds.
/// </summary>
public sealed class PlayerWeaponData
{
    private readonly IWeapon _weapon;

    public PlayerWeaponData(IWeapon weapon)
    {
        _weapon = weapon;
        Ammo = weapon.Ammo;
    }

    public IWeapon Weapon => _weapon;

    /// <summary>Earliest time of the next shot.</summary>
    public float Cooldown { get; private set; }

    public int Ammo { get; private set; }

    /// <summary>Earliest time of the next regeneration step.</summary>
    public float NextRegen { get; private set; }

    public bool CanFire(float time) => time >= Cooldown && Ammo >= _weapon.BulletFireCount;

    public bool TryFire(float time)
    {
        if (!CanFire(time))
        {
            return false;
        }

        // Only the first shot out of a full magazine starts the regeneration clock; later shots
        // leave it running, so ammunition comes back at a steady pace however fast one shoots.
        if (Ammo == _weapon.Ammo)
        {
            NextRegen = time + _weapon.AmmoRegenerateInSecond;
        }

        Cooldown = time + _weapon.Cooldown;
        Ammo -= _weapon.BulletFireCount;
        return true;
    }

    public void Regen(float time)
    {
        if (time < NextRegen || Ammo >= _weapon.Ammo)
        {
            return;
        }

        NextRegen = time + _weapon.AmmoRegenerateInSecond;
        Ammo = Math.Min(Ammo + _weapon.AmmoCountRegenerate, _weapon.Ammo);
    }
}
