/*
 * Checks the path of weapon settings from JSON text to the objects the game uses. Parse turns the
 * text into a pack of weapons and bullet settings, or throws with the name of the offending value.
 * Two tests work on the small text below, and the last one checks that the shipped app record and
 * the shipped weapons file agree.
 */
using Throng.Game.Combat.Bullets;
using Throng.Game.Combat.Weapons;
using Throng.Game.Core;
using Throng.Game.SceneObjects;
using Throng.Game.Scenes;

namespace Throng.Game.Tests.Combat;

public sealed class WeaponsContentTests : CleanStateTest
{
    // Every value different, so a value landing in the wrong field shows.
    private const string Distinct = """
        {
          "weapons": [
            { "name": "A", "bulletSpeed": 21.5, "distance": 12.5, "cooldown": 0.25, "bulletFireCount": 2, "ammo": 9, "ammoRegenerateInSecond": 3, "ammoCountRegenerate": 4 },
            { "name": "B", "bulletSpeed": 1, "distance": 1, "cooldown": 0, "bulletFireCount": 0, "ammo": 1, "ammoRegenerateInSecond": 0, "ammoCountRegenerate": 0 }
          ],
          "bullet": { "colliderRadius": 0.75, "trailTime": 0.125, "trailWidth": 0.375 }
        }
        """;

    [Fact]
    public void EveryValueReachesItsWeaponAndTheBulletTemplate()
    {
        // Registered before Pack is read, so that Pack returns this text's weapons.
        Resources.Register(WeaponsContent.PackResource, WeaponsContent.Parse(Distinct));
        var pack = WeaponsContent.Pack;

        var a = pack.Find("A")!;
        Assert.Equal(("A", 21.5f, 12.5f, 0.25f), (a.Name, a.BulletSpeed, a.Distance, a.Cooldown));
        Assert.Equal((2, 9, 3, 4), (a.BulletFireCount, a.Ammo, a.AmmoRegenerateInSecond, a.AmmoCountRegenerate));
        Assert.Same(pack.Weapons[1], pack.Find("B"));
        Assert.Null(pack.Find("C"));

        // The bullet settings are checked on the components of an instance, which covers the
        // template as well as the parser.
        var bullet = GameSceneBuilder.BulletTemplate(pack.Bullet).Instantiate();
        Assert.Equal(0.75f, bullet.GetComponent<Bullet>()!.ColliderRadius);
        var trail = bullet.GetComponent<Engine.Rendering.TrailRenderer>()!;
        Assert.Equal((0.125f, 0.375f), (trail.time, trail.startWidth));
        Assert.Equal(BaseWeapon.BulletId, bullet.GetComponent<FastConvertToEntity>()!.ConversionTag);
    }

    /// <summary>
    /// Each case swaps one fragment of the valid text. Weapon B shows where zero is allowed, namely
    /// for cooldown, bulletFireCount and both regeneration values, whereas zero ammo or bulletSpeed
    /// is refused. The last case renames a property, and the message has to contain the unknown
    /// name.
    /// </summary>
    [Theory]
    [InlineData("\"bulletSpeed\": 21.5", "\"bulletSpeed\": 0", "weapon \"A\": bulletSpeed is out of range")]
    [InlineData("\"cooldown\": 0.25", "\"cooldown\": -1", "weapon \"A\": cooldown is out of range")]
    [InlineData("\"ammo\": 9", "\"ammo\": 0", "weapon \"A\": ammo is out of range")]
    [InlineData("\"name\": \"B\"", "\"name\": \"A\"", "two weapons are called \"A\"")]
    [InlineData("\"trailTime\": 0.125", "\"trailTime\": 0", "bullet: trailTime must be above zero")]
    [InlineData("\"distance\": 12.5", "\"range\": 12.5", "range")]
    public void ABadValueIsRefusedWithItsName(string good, string bad, string message)
    {
        // The replacement matches exact text, spacing included. If a fragment no longer occurs in
        // the constant, the valid text is parsed, no exception comes back and the test fails.
        var error = Record.Exception(() => WeaponsContent.Parse(Distinct.Replace(good, bad, StringComparison.Ordinal)));

        Assert.Contains(message, error!.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void TheShippedRecordArmsEveryLeaderWithAWeaponOfTheShippedFile()
    {
        var app = AppRecordSerializer.Deserialize(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Content", "app.json")), out var error);
        Assert.Null(error);
        // Single fails unless the record holds exactly one weapon system, so a second one in the
        // record breaks this test.
        var module = app!.Constructors.Select(entry => (entry.Constructor as DefaultConstructor)?._module).OfType<BaseWeaponSystem>().Single();

        module.Initialize();

        Assert.NotNull(module.DefaultWeapon);
        Assert.Same(WeaponsContent.Pack.Find(module.DefaultWeapon.Name), module.DefaultWeapon);
        // A listed name without a weapon is skipped with a warning instead of an error, so the
        // count is what reveals it.
        Assert.Equal(module.Weapons.Count, module._allWeapons!.Count);
    }
}
