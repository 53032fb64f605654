/*
 * Indexes the parsed weapons by name once, at construction, so a later change to the list would
 * not reach lookups.
 */
using Throng.Game.Combat.Bullets;

namespace Throng.Game.Combat.Weapons;

/// <summary>The weapons by name and the bullet they all shoot, as Content/weapons.json gives them.</summary>
public sealed class WeaponsPack
{
    private readonly Dictionary<string, BaseWeapon> _byName;

    public WeaponsPack(IReadOnlyList<BaseWeapon> weapons, BulletSettings bullet)
    {
        Weapons = weapons;
        Bullet = bullet;
        _byName = new Dictionary<string, BaseWeapon>(weapons.Count, StringComparer.Ordinal);
        foreach (var weapon in weapons)
        {
            // A repeated name would silently replace the earlier weapon here; WeaponsContent.Parse
            // rejects duplicates first.
            _byName[weapon.Name] = weapon;
        }
    }

    public IReadOnlyList<BaseWeapon> Weapons { get; }

    public BulletSettings Bullet { get; }

    /// <summary>
    /// Matches case exactly; an unknown name gives null, a null name throws.
    /// </summary>
    public BaseWeapon? Find(string name) => _byName.GetValueOrDefault(name);
}
