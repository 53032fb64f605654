/*
 * Tests the skin catalogue that DatabaseLoader builds from a registered SkinsPack and the
 * "NullSkin" value in the service module's configs. Start sets up an App with a task system,
 * services and the loader; the loader then works while Host.RunFrames steps frames, and the
 * results are read from the static SkinsDatabase. A test must therefore register its pack and run
 * frames before it looks at the catalogue. SlowServices stands in for the real services where the
 * waiting itself is tested.
 */
using Throng.Engine.Platform;
using Throng.Game.Core;
using Throng.Game.Online;
using Throng.Game.Progress;
using Throng.Game.Tasks;
using Throng.Game.Tests.Support;
using Throng.Game.World;

namespace Throng.Game.Tests.Progress;

public sealed class SkinsDatabaseTests : GameTestBase
{
    [Fact]
    public void The_loader_waits_for_the_services_then_builds_the_catalogue_with_its_fallback()
    {
        Resources.Register(SkinsDatabase.PackResource, Pack(("Red", "a"), ("Blue", "b"), ("Green", "c")));
        var (services, loader) = Start(nullSkin: "Blue");

        // No frame has run yet, so both modules are still starting and the catalogue does not
        // exist.
        Assert.True(services.CompareStatus(ModuleStatus.ProcessingInitialize));
        Assert.Equal(ModuleStatus.Enable | ModuleStatus.ProcessingInitialize, loader.Status);
        Assert.False(SkinsDatabase.IsInitialize);

        Host.RunFrames(3);

        Assert.Equal(ModuleStatus.Enable | ModuleStatus.CompleteInitialize, loader.Status);
        Assert.Equal(["Red", "Blue", "Green"], SkinsDatabase.AllSkins.Select(s => s.Name));
        Assert.Equal("Blue", SkinsDatabase.NullSkin?.Name);
        Assert.Equal("Green", SkinsDatabase.GetSkin("Green")?.Name);
        Assert.True(GetOrPush.IsDirty);
    }

    [Fact]
    public void The_loader_keeps_waiting_for_services_that_take_long_to_start()
    {
        Resources.Register(SkinsDatabase.PackResource, Pack(("Red", "a")));
        var services = new SlowServices();
        var loader = new DatabaseLoader();
        new App(
        [
            new ModuleConstructorInfo(typeof(ITaskSystem), new DefaultConstructor(new TaskManager())),
            new ModuleConstructorInfo(typeof(IFirebaseModule), new DefaultConstructor(services)),
            new ModuleConstructorInfo(typeof(IDatabaseLoader), new DefaultConstructor(loader)),
        ]).Initialize(false);

        // The loader must not give up after some time: while the services report that they are
        // starting, it neither completes nor builds a catalogue.
        Host.RunFrames(3000); // fifty seconds of frames
        Assert.Equal(ModuleStatus.Enable | ModuleStatus.ProcessingInitialize, loader.Status);
        Assert.False(SkinsDatabase.IsInitialize);

        // This changes nothing but the status and signals nobody, so the loader has to notice it
        // by reading the status again in a later frame.
        services.Complete();
        Host.RunFrames(2);

        Assert.Equal(ModuleStatus.Enable | ModuleStatus.CompleteInitialize, loader.Status);
        Assert.Equal(["Red"], SkinsDatabase.AllSkins.Select(s => s.Name));
    }

    /// <summary>
    /// The "red" row shows that names are matched by case: the pack holds "Red", yet the lookup
    /// ends at the fallback.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("Retired")]
    [InlineData("red")]
    public void Empty_and_unknown_names_resolve_to_the_fallback_skin(string? name)
    {
        Resources.Register(SkinsDatabase.PackResource, Pack(("Red", "a"), ("Blue", "b")));
        Start(nullSkin: "Blue");
        Host.RunFrames(3);

        // Checked by reference, because two skins with the same name would already count as equal.
        Assert.Same(SkinsDatabase.NullSkin, SkinsDatabase.GetSkin(name));
        Assert.Equal("Blue", SkinsDatabase.GetSkin(name)?.Name);
    }

    [Fact]
    public void A_repeated_name_keeps_one_entry_the_later_one_at_the_first_place()
    {
        // The second "Red" replaces the first in its place instead of being added at the end, so
        // three entries become Red, Blue and the sound at index 0 is "new".
        Resources.Register(SkinsDatabase.PackResource, Pack(("Red", "old"), ("Blue", "b"), ("Red", "new")));
        Start(nullSkin: "Red");
        Host.RunFrames(3);

        Assert.Equal(["Red", "Blue"], SkinsDatabase.AllSkins.Select(s => s.Name));
        Assert.Equal("new", SkinsDatabase.AllSkins[0].SoundOnSelect);
        // The fallback must be the surviving entry, not the replaced one that shares its name.
        Assert.Equal("new", SkinsDatabase.NullSkin?.SoundOnSelect);
    }

    [Fact]
    public void A_fallback_name_outside_the_pack_leaves_no_fallback_and_says_so()
    {
        Resources.Register(SkinsDatabase.PackResource, Pack(("Red", "a")));
        Start(nullSkin: "Gone");
        Host.RunFrames(3);

        // A fallback that cannot be found costs only a warning: the catalogue is usable, but
        // unknown names now give null, which callers must expect.
        Assert.True(SkinsDatabase.IsInitialize);
        Assert.Null(SkinsDatabase.NullSkin);
        Assert.Null(SkinsDatabase.GetSkin("Gone"));
        Assert.Contains(LogSink.Warnings, w => w.StartsWith("SkinsDatabase::Initialize() the remote value \"NullSkin\"", StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_pack_is_logged_and_the_loader_still_completes()
    {
        // No pack is registered here, so loading fails. The loader still reaches its completed
        // status, so whatever waits for it is not held up; success has to be read from
        // IsInitialize or IsFailed.
        var (_, loader) = Start(nullSkin: "Red");
        Host.RunFrames(3);

        Assert.True(SkinsDatabase.IsFailed);
        Assert.False(SkinsDatabase.IsInitialize);
        Assert.Contains(LogSink.Errors, e => e.Contains("\"Skins\"", StringComparison.Ordinal));
        Assert.Equal(ModuleStatus.Enable | ModuleStatus.CompleteInitialize, loader.Status);
    }

    [Fact]
    public void Random_skins_cover_the_whole_catalogue()
    {
        Resources.Register(SkinsDatabase.PackResource, Pack(("Red", "a"), ("Blue", "b"), ("Green", "c")));
        Start(nullSkin: "Red");
        Host.RunFrames(3);

        // With even draws, the chance that 200 of them miss one of three skins is far below one in
        // a billion, so the test does not fail by luck.
        var drawn = Enumerable.Range(0, 200).Select(_ => SkinsDatabase.GetRandomSkin()!.Name).ToHashSet();

        // A set has no order of its own, so the names are sorted before the comparison.
        Assert.Equal(["Blue", "Green", "Red"], drawn.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Skins_are_equal_by_name_alone()
    {
        var a = new Skin("Red", "a", null, null, default, null);
        var sameName = new Skin("Red", "other", null, "p", new SkinPreviewRect(1, 2, 3, 4), "i");
        // Differs from the first skin only in the case of its name, which is enough to make it
        // another skin.
        var other = new Skin("red", "a", null, null, default, null);

        Assert.True(a.Equals(sameName));
        Assert.True(a.Equals((object)sameName));
        // Equal skins must share a hash code, or sets and dictionaries would treat them as
        // different.
        Assert.Equal(a.GetHashCode(), sameName.GetHashCode());
        Assert.False(a.Equals(other));
        Assert.False(a.Equals(null));
        Assert.False(a.Equals("Red"));
    }

    [Fact]
    public void The_shipped_skins_list_has_eight_distinct_skins_each_with_a_sound_and_names_the_fallback()
    {
        var pack = SkinsContent.Parse(File.ReadAllText(Path.Combine(Resources.ContentRoot, "skins.json")));
        var record = AppRecordSerializer.LoadFromResources(out _)!;
        // Takes the service module out of the shipped app record, so the fallback name checked
        // below is the one the game is configured with. Single throws if the record holds none or
        // several.
        var services = record.Constructors.Select(c => ((DefaultConstructor)c.Constructor!)._module).OfType<FirebaseModule>().Single();

        // Eight is a minimum; a longer list passes too.
        Assert.True(pack.Skins.Length >= 8);
        Assert.Equal(pack.Skins.Length, pack.Skins.Select(s => s.Name).Distinct(StringComparer.Ordinal).Count());
        Assert.All(pack.Skins, s => Assert.False(string.IsNullOrWhiteSpace(s.SoundOnSelect)));
        Assert.All(pack.Skins, s => Assert.Equal(2, s.Prefab!.Instantiate().transform.childCount));
        // GetValue returns object, so the names are cast to object to be comparable with it.
        Assert.Contains(services.Configs.DefValues["NullSkin"].GetValue(), pack.Skins.Select(s => (object)s.Name));
    }

    /// <summary>
    /// Fills in only the name and the sound; two entries with one name can be told apart by their
    /// sound.
    /// </summary>
    private static SkinsPack Pack(params (string Name, string Sound)[] skins) =>
        new([.. skins.Select(s => new Skin(s.Name, s.Sound, null, null, default, null))]);

    /// <summary>
    /// Initialize only begins the start-up: both modules are returned before a frame has run, so a
    /// caller can look at the waiting state first. The fallback name goes into the configs
    /// beforehand, where the loader finds it.
    /// </summary>
    private (FirebaseModule Services, DatabaseLoader Loader) Start(string nullSkin)
    {
        AsInAFrame();
        var configs = new FirebaseConfigs();
        configs.DefValues["NullSkin"] = VarValue.FromString(nullSkin);
        var services = new FirebaseModule(configs, enableConfigs: true);
        var loader = new DatabaseLoader();
        var app = new App(
        [
            new ModuleConstructorInfo(typeof(ITaskSystem), new DefaultConstructor(new TaskManager())),
            new ModuleConstructorInfo(typeof(IFirebaseModule), new DefaultConstructor(services)),
            new ModuleConstructorInfo(typeof(IDatabaseLoader), new DefaultConstructor(loader)),
        ]);
        app.Initialize(false);
        return (services, loader);
    }

    /// <summary>A service module that stays starting until the test says it is done.</summary>
    private sealed class SlowServices : IFirebaseModule
    {
        /// <summary>
        /// Starts out as processing, and the empty Initialize leaves it so until Complete is
        /// called.
        /// </summary>
        private ModuleStatus _status = ModuleStatus.Enable | ModuleStatus.ProcessingInitialize;

        public FirebaseConfigs Configs { get; } = new();

        public ModuleStatus Status => _status;

        public void Complete() => _status = ModuleStatus.Enable | ModuleStatus.CompleteInitialize;

        public void Initialize()
        {
        }

        public void SetEnable(bool value) => _status.SetEnable(value);

        public void SendEvent(string key, AnalyticsParameter[] parameters)
        {
        }

        public void Dispose()
        {
        }
    }
}
