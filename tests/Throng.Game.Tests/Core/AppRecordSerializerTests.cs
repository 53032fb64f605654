/*
 * Checks that the app record survives reading and writing with its module classes and settings,
 * and that bad input is reported through the error argument. The shipped app.json is read, written
 * out and read again, with most settings checked on the second reading, so a loss in either
 * direction shows. Small inline records cover broken JSON and unknown type names.
 */
using Throng.Game.Combat.Weapons;
using Throng.Game.Core;
using Throng.Game.Match;
using Throng.Game.Online;
using Throng.Game.Progress;
using Throng.Game.Tasks;
using Throng.Game.World;

namespace Throng.Game.Tests.Core;

public sealed class AppRecordSerializerTests
{
    [Fact]
    public void TheShippedRecordKeepsEachModulesClassAndSettings()
    {
        var json = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Content", "app.json"));

        var app = AppRecordSerializer.Deserialize(json, out var error);

        Assert.Null(error);
        // The order of the entries counts: the checks below pick modules by index, so adding or
        // moving one in app.json means changing those indexes too.
        Assert.Equal([typeof(ITaskSystem), typeof(IFirebaseModule), typeof(IAnalyticsModule), typeof(IWeaponSystem), typeof(IMatchController), typeof(IDatabaseLoader), typeof(IPlayerSystem), typeof(IWorldGenerator)], app!.Constructors.Select(c => c.ModuleType));
        Assert.All(app.Constructors, c => Assert.True(c.IsEnable));
        var entry = app.Constructors[0];
        var constructor = Assert.IsType<DefaultConstructor>(entry.Constructor);
        var manager = Assert.IsType<TaskManager>(constructor._module);
        Assert.True(manager._dontDestroy);
        Assert.Equal(10, manager._defConstructCoroutines);

        // From here on the second reading is examined, which depends on Serialize having written
        // both the concrete classes and their fields.
        var again = AppRecordSerializer.Deserialize(AppRecordSerializer.Serialize(app), out _);
        Assert.IsType<TaskManager>(((DefaultConstructor)again!.Constructors[0].Constructor!)._module);
        var services = Assert.IsType<FirebaseModule>(((DefaultConstructor)again.Constructors[1].Constructor!)._module);
        Assert.Equal(120, services.Configs.DefValues["TimeMatch"].GetValue());
        Assert.Equal(true, services.Configs.DefValues["IsFacebookOffer"].GetValue());
        var weapons = Assert.IsType<BaseWeaponSystem>(((DefaultConstructor)again.Constructors[3].Constructor!)._module);
        // Compared with the first reading instead of a fixed name, so the default weapon can
        // change in app.json, as long as it is also in the weapon list.
        Assert.Equal(((BaseWeaponSystem)((DefaultConstructor)app.Constructors[3].Constructor!)._module!)._defaultWeapon, weapons._defaultWeapon);
        Assert.Contains(weapons._defaultWeapon, weapons._allWeapons!);
        Assert.IsType<MatchController>(((DefaultConstructor)again.Constructors[4].Constructor!)._module);
        var players = Assert.IsType<PlayerSystem>(((DefaultConstructor)again.Constructors[6].Constructor!)._module);
        // These are the shipped figures, so tuning the player or world values in app.json requires
        // the same change here.
        Assert.Equal((6, false), (players._maxPlayer, players._onlyBots));
        var world = Assert.IsType<WorldGenerator>(((DefaultConstructor)again.Constructors[7].Constructor!)._module);
        Assert.Equal((900, 1200, 30), (world._spawnStartCount, world._maxUnit, world._spawnCount));
        Assert.Equal(new SpawnCooldown(2f, 3f), world._spawnNextCooldown);
    }

    /// <summary>
    /// Covers JSON cut short, text that is no JSON at all, and sound JSON that names an unknown
    /// constructor class.
    /// </summary>
    [Theory]
    [InlineData("{ \"_constructors\": [ ")]
    [InlineData("not json")]
    [InlineData("{ \"_constructors\": [ { \"_moduleConstructor\": { \"$type\": \"NoSuchConstructor\" } } ] }")]
    public void BrokenRecordsReportAnErrorInsteadOfThrowing(string json)
    {
        Assert.Null(AppRecordSerializer.Deserialize(json, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void AnUnknownModuleTypeReadsAsNoType()
    {
        var app = AppRecordSerializer.Deserialize("{ \"_constructors\": [ { \"_isEnable\": true, \"_moduleType\": \"INoSuchModule\" } ] }", out _);

        // An unknown module type keeps its entry, with a null type, whereas an unknown constructor
        // class fails the whole record.
        Assert.Null(Assert.Single(app!.Constructors).ModuleType);
    }
}
