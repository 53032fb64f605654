using System.Text.Json;
using Throng.Game.Combat.Bullets;
using Throng.Game.Content;

namespace Throng.Game.Combat.Weapons;

/// <summary>Reads the weapons and the bullet's tuned values (Content/weapons.json).</summary>
public static class WeaponsContent
{
    public const string ResourceName = "weapons";
    public const string PackResource = "Weapons";

    /// <summary>The installed weapons; read from the file on first use outside the game's start-up.</summary>
    public static WeaponsPack Pack => ContentFile.Get(ResourceName, PackResource, Parse, nameof(WeaponsContent));

    /// <summary>Registers the weapons from the content file; false (logged, with the reason) when it is missing or malformed.</summary>
    public static bool Install(out string? error) => ContentFile.Install(ResourceName, PackResource, Parse, nameof(WeaponsContent), out error);

    public static WeaponsPack Parse(string json)
    {
        var file = JsonSerializer.Deserialize<WeaponsFile>(json, ContentFile.Options) ?? throw new FormatException("the file holds no values");
        if (file.Weapons.Length == 0)
        {
            throw new FormatException("there are no weapons");
        }

        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var weapon in file.Weapons)
        {
            if (weapon.FirstInvalid() is { } invalid)
            {
                throw new FormatException($"weapon \"{weapon.Name}\": {JsonNamingPolicy.CamelCase.ConvertName(invalid)} is out of range");
            }

            if (!names.Add(weapon.Name))
            {
                throw new FormatException($"two weapons are called \"{weapon.Name}\"");
            }
        }

        return file.Bullet.FirstNonPositive() is { } name
            ? throw new FormatException($"bullet: {JsonNamingPolicy.CamelCase.ConvertName(name)} must be above zero")
            : new WeaponsPack(file.Weapons, file.Bullet);
    }

    private sealed record WeaponsFile
    {
        public required BaseWeapon[] Weapons { get; init; }

        public required BulletSettings Bullet { get; init; }
    }
}
