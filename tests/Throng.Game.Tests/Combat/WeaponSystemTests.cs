/*
 * Checks how the weapon module looks up weapons by name and keeps ammunition and cooldown for each
 * team. Start builds the module with a name-to-weapon function, initializes it inside an App and
 * returns it with no team armed. A test then arms teams with UpdateWeapon, fires by team name and
 * runs host frames to let ammunition come back. The fake player system is shared with the module,
 * so switching it off pauses the refills.
 */
using Throng.Game.Combat.Weapons;
using Throng.Game.Core;
using Throng.Game.Tasks;
using Throng.Game.Tests.Support;
using Throng.Game.Tests.World;

namespace Throng.Game.Tests.Combat;

/// <summary>The weapon module in a registry with the task manager and a stand-in player system, at 32 frames a second.</summary>
public sealed class WeaponSystemTests : GameTestBase
{
    /// <summary>
    /// After the name and two floats come cooldown, rounds per shot, magazine, seconds per refill
    /// and rounds per refill. This one has no cooldown, fires 1 of 3 rounds and regains 1 each
    /// second.
    /// </summary>
    private static readonly BaseWeapon _standard = new("Standard", 20f, 12f, 0f, 1, 3, 1, 1);
    /// <summary>
    /// Fires 2 of 4 rounds with a one-second cooldown, so after one shot it has rounds left and
    /// only the cooldown refuses the next.
    /// </summary>
    private static readonly BaseWeapon _heavy = new("Heavy", 10f, 8f, 1f, 2, 4, 2, 1);
    private readonly FakePlayerSystem _players = new();

    /// <summary>
    /// A frame of 1/32 s is exact in binary floating point, so 32 frames add up to one second with
    /// no rounding error.
    /// </summary>
    public WeaponSystemTests() => Application.targetFrameRate = 32;

    [Fact]
    public void TheRecordsNamesBecomeTheWeaponsAndAnyOtherNameGivesTheDefault()
    {
        // Carries the name "Heavy" but is found under "Heavy2". Weapons are keyed by their own
        // name, so this later entry replaces the first "Heavy" and the table ends with two keys,
        // not three.
        var replacement = new BaseWeapon("Heavy", 1f, 1f, 0f, 1, 1, 1, 1);
        var system = Start("Standard", ["Standard", null, "", "Missing", "Heavy", "Heavy2"], name => name switch
        {
            "Standard" => _standard,
            "Heavy" => _heavy,
            "Heavy2" => replacement,
            _ => null,
        });

        Assert.Same(_standard, system.DefaultWeapon);
        Assert.Equal(["Heavy", "Standard"], system.Weapons.Keys.Order());
        Assert.Same(replacement, system.GetWeapon("Heavy"));
        Assert.Same(_standard, system.GetWeapon(null));
        Assert.Same(_standard, system.GetWeapon(""));
        Assert.Same(_standard, system.GetWeapon("Missing"));
        Assert.Equal(ModuleStatus.Enable | ModuleStatus.CompleteInitialize, system.Status);
        Assert.Contains("BaseWeaponSystem::Initialize() weapon \"Missing\" not found, skipped", LogSink.Warnings);
    }

    /// <summary>
    /// The null list makes Start use its usual two names, and the finder resolves none of them.
    /// Exactly one error is expected, the one about the default, and lookups then give null instead
    /// of a fallback.
    /// </summary>
    [Fact]
    public void WithoutItsDefaultWeaponTheModuleSaysSoAndArmsNobody()
    {
        var system = Start("Gone", null, _ => null);

        Assert.Null(system.DefaultWeapon);
        Assert.Null(system.GetWeapon("Standard"));
        Assert.Empty(system.Weapons);
        Assert.Equal(["BaseWeaponSystem::Initialize() Error, default weapon \"Gone\" not found"], LogSink.Errors);
    }

    /// <summary>
    /// Only "Blue" is armed. For "Red" the two firing calls answer false while GetWeaponData
    /// throws, so callers have to arm a team before asking for its data. Blue's shot takes it from
    /// 3 rounds to 2.
    /// </summary>
    [Fact]
    public void ATeamWithoutStateCannotFireAndHasNoDataToAskFor()
    {
        var system = Start();
        system.UpdateWeapon(_standard, "Blue");

        Assert.False(system.CanFire("Red"));
        Assert.False(system.TryFire("Red"));
        Assert.Throws<KeyNotFoundException>(() => system.GetWeaponData("Red"));
        Assert.True(system.CanFire("Blue"));
        Assert.True(system.TryFire("Blue"));
        Assert.Equal(2, system.GetWeaponData("Blue").Ammo);
    }

    [Fact]
    public void ANewWeaponForATeamRestoresAFullMagazineAtOnce()
    {
        var system = Start();
        system.UpdateWeapon(_heavy, "Blue");
        Assert.True(system.TryFire("Blue"));
        Assert.False(system.CanFire("Blue"));

        // Arming with the same weapon again still starts afresh: the 2 remaining rounds become 4
        // and the running cooldown is dropped.
        system.UpdateWeapon(_heavy, "Blue");

        Assert.True(system.CanFire("Blue"));
        Assert.Equal(4, system.GetWeaponData("Blue").Ammo);
    }

    [Fact]
    public void AmmunitionComesBackOnceASecondOnlyWhileThePlayerSystemIsOn()
    {
        var system = Start();
        system.UpdateWeapon(_standard, "Blue");
        system.UpdateWeapon(_standard, "Red");
        Host.RunFrames(2);
        Assert.True(system.TryFire("Blue"));
        Assert.True(system.TryFire("Blue"));
        Assert.True(system.TryFire("Red"));

        // One second passes: Blue goes from 1 round to 2 and Red from 2 to its full 3.
        Host.RunFrames(32);
        Assert.Equal((2, 3), (system.GetWeaponData("Blue").Ammo, system.GetWeaponData("Red").Ammo));

        // Two seconds pass without a refill. Time keeps running meanwhile, so the round is already
        // due when the player system comes back, and the single frame after that, only 1/32 s
        // long, delivers it.
        _players.SetEnable(false);
        Host.RunFrames(64);
        Assert.Equal(2, system.GetWeaponData("Blue").Ammo);

        _players.SetEnable(true);
        Host.RunFrames(1);
        Assert.Equal(3, system.GetWeaponData("Blue").Ammo);
    }

    /// <summary>A shot from a full magazine, then a unit back on the frame that completes each second, for a whole minute.</summary>
    [Theory]
    [InlineData(30)]
    [InlineData(50)]
    [InlineData(60)]
    public void AmmunitionComesBackOnTheFrameThatCompletesEachSecondAtAnyFrameRate(int fps)
    {
        Application.targetFrameRate = fps;
        // One shot takes 60 of 100 rounds, and 60 refills of one round fill the magazine again in
        // exactly a minute. The loop runs one second longer to show that nothing is added above
        // 100.
        var deep = new BaseWeapon("Deep", 20f, 12f, 0f, 60, 100, 1, 1);
        var system = Start(find: _ => deep);
        system.UpdateWeapon(deep, "Blue");
        Host.RunFrames(5);
        Assert.True(system.TryFire("Blue"));
        var shot = Time.frameCount;
        var refills = new List<int>();
        // Fetched once, because the module keeps updating this same object and the loop sees each
        // refill through it.
        var data = system.GetWeaponData("Blue");
        for (var frame = 0; frame < 61 * fps; frame++)
        {
            var before = data.Ammo;
            Host.RunFrames(1);
            if (data.Ammo != before)
            {
                refills.Add(Time.frameCount - shot);
            }
        }

        // Refill n has to land n * fps frames after the shot, for instance frames 30, 60 and 90 at
        // 30 frames a second. Frame times such as 1/30 s are not exact in binary, so a clock that
        // let the error grow would slip by a frame within the minute.
        Assert.Equal(Enumerable.Range(1, 60).Select(second => second * fps), refills);
        Assert.Equal(100, data.Ammo);
    }

    /// <summary>
    /// A null argument selects the default, so a test cannot pass a null name list through to the
    /// module. The returned system is already initialized.
    /// </summary>
    private BaseWeaponSystem Start(string defaultWeapon = "Standard", List<string?>? all = null, Func<string, IWeapon?>? find = null)
    {
        var system = new BaseWeaponSystem(defaultWeapon, all ?? ["Standard", "Heavy"], find ?? (name => name == "Standard" ? _standard : name == "Heavy" ? _heavy : null));
        new App(
        [
            new ModuleConstructorInfo(typeof(ITaskSystem), new DefaultConstructor(new TaskManager())),
            new ModuleConstructorInfo(typeof(IWeaponSystem), new DefaultConstructor(system)),
            new ModuleConstructorInfo(typeof(IPlayerSystem), new DefaultConstructor(_players)),
        ]).Initialize(false);
        return system;
    }
}
