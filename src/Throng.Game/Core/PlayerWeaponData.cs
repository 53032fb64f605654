namespace Throng.Game.Core;

/// <summary>
/// One team's weapon as it stands: ammunition left, the earliest time of the next shot and of
/// the next regeneration step. Times are game time in seconds, as <see cref="Time.timeAsDouble"/> reads it.
/// </summary>
public sealed class PlayerWeaponData
{
    private readonly IWeapon _weapon;

    // The regeneration clock: the moment it was started and how many intervals after that the
    // next step is due. Steps are counted from that moment, not from the frame that noticed the
    // last one, so a step noticed a frame late does not push the ones after it back.
    private double _regenFrom;
    private int _regenDue;

    public PlayerWeaponData(IWeapon weapon)
    {
        _weapon = weapon;
        Ammo = weapon.Ammo;
    }

    public IWeapon Weapon => _weapon;

    /// <summary>Earliest time of the next shot.</summary>
    public double Cooldown { get; private set; }

    public int Ammo { get; private set; }

    /// <summary>Earliest time of the next regeneration step.</summary>
    public double NextRegen => _regenFrom + ((double)_regenDue * _weapon.AmmoRegenerateInSecond);

    public bool CanFire(double time) => time >= Cooldown && Ammo >= _weapon.BulletFireCount;

    public bool TryFire(double time)
    {
        if (!CanFire(time))
        {
            return false;
        }

        // Only the first shot out of a full magazine starts the regeneration clock; later shots
        // leave it running, so ammunition comes back at a steady pace however fast one shoots.
        if (Ammo == _weapon.Ammo)
        {
            _regenFrom = time;
            _regenDue = 1;
        }

        Cooldown = time + _weapon.Cooldown;
        Ammo -= _weapon.BulletFireCount;
        return true;
    }

    public void Regen(double time)
    {
        if (Time.Between(_regenFrom, time) < _regenDue * _weapon.AmmoRegenerateInSecond || Ammo >= _weapon.Ammo)
        {
            return;
        }

        _regenDue++;
        Ammo = Math.Min(Ammo + _weapon.AmmoCountRegenerate, _weapon.Ammo);

        // More than a step behind (nothing regenerates while the player system is off): the
        // clock starts afresh now instead of paying the missed steps out one a frame.
        if (Time.Between(_regenFrom, time) >= _regenDue * _weapon.AmmoRegenerateInSecond)
        {
            _regenFrom = time;
            _regenDue = 1;
        }
    }
}
