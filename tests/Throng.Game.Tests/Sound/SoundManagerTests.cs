/*
 * Tests the sound manager's effect queue, volumes, music and life across scenes on a running
 * engine host. PlaySound only queues a clip; a physics step hands queued clips to idle channels,
 * so tests run a frame before they look at one. Music calls act at once on a source of their own.
 * ManagerWithChannels makes a manager with a chosen number of channels, while
 * SoundManagerTemplate.Create gives the game's own set-up.
 */
using Throng.Engine.Audio;
using Throng.Engine.Hosting;
using Throng.Engine.Storage;
using Throng.Game.Progress;
using Throng.Game.Sound;

namespace Throng.Game.Tests.Sound;

public sealed class SoundManagerTests : CleanStateTest
{
    /// <summary>
    /// Ten seconds outlast the few frames the channel tests run, so a channel playing it stays busy
    /// until stopped.
    /// </summary>
    private static readonly AudioClip _long = Clip("long", 10f);
    /// <summary>
    /// Replaced by the test that simulates a restart; Dispose ends whichever host is current.
    /// </summary>
    private EngineHost _host;

    public SoundManagerTests() => _host = Start();

    public override void Dispose()
    {
        _host.Dispose();
        base.Dispose();
    }

    [Fact]
    public void WithEveryChannelBusyTheOldestSoundIsDroppedAndTheRestWaitForTheNextStep()
    {
        var manager = ManagerWithChannels(1);
        var channel = manager._sources[0];
        manager.PlaySound(_long);
        _host.RunFrames(1);
        Assert.Same(_long, channel.clip);

        var dropped = Clip("dropped", 1f);
        var waiting = Clip("waiting", 1f);
        manager.PlaySound(dropped);
        manager.PlaySound(waiting);
        _host.RunFrames(1);
        // Two clips were queued and no channel was free, so the step threw away the older one and
        // kept the newer: 2 became 1.
        Assert.Equal(1, manager.QueuedCount);
        Assert.Same(_long, channel.clip);

        // Frees the only channel, so the next step can start the waiting clip.
        channel.Stop();
        _host.RunFrames(1);
        Assert.Same(waiting, channel.clip);
        Assert.True(channel.isPlaying);
        Assert.False(channel.loop);
        Assert.Equal(0, manager.QueuedCount);
    }

    [Fact]
    public void ASoundGoesToTheFirstIdleChannelAtTheEffectVolume()
    {
        var manager = ManagerWithChannels(3);
        manager.SoundVolume = 0.3f;
        manager.PlaySound(_long);
        // A null clip must not use up a channel: the two real clips take the first two and the
        // third stays idle.
        manager.PlaySound(null);
        manager.PlaySound(_long);
        _host.RunFrames(1);

        Assert.Equal([true, true, false], manager._sources.Select(s => s.isPlaying));
        Assert.All(manager._sources, s => Assert.Equal(0.3f, s.volume));
    }

    [Fact]
    public void VolumesMovedBySliderAreStoredAtOnceAndTheNextStartAppliesThemBeforeAnyMusicPlays()
    {
        var manager = SoundManagerTemplate.Create();
        manager.PlayMenuMusic();
        manager.MusicVolume = 0.25f;
        manager.SoundVolume = 0.4f;

        // The fallback -1 would show that nothing had been stored.
        Assert.Equal(0.25f, Preferences.GetFloat(GetOrPush.MusicVolumeKey, -1f));
        Assert.Equal(0.25f, manager._musicSource!.volume);
        Assert.All(manager._sources, s => Assert.Equal(0.4f, s.volume));

        // The save point a quit runs, then a new run of the game on the same data folder.
        GetOrPush.OnWantsQuitting();
        _host.Dispose();
        _host = Start();
        var next = SoundManagerTemplate.Create();

        // Nothing has been played in the new run yet, so the volumes below can only come from the
        // stored values.
        Assert.False(next._musicSource!.isPlaying);
        Assert.Equal(0.25f, next._musicSource.volume);
        Assert.All(next._sources, s => Assert.Equal(0.4f, s.volume));
        Assert.Equal(0.25f, next.MusicVolume);
        Assert.Equal(0.4f, next.SoundVolume);
    }

    [Fact]
    public void AFreshInstallationReadsTheEditorVolumes()
    {
        var manager = SoundManagerTemplate.Create();

        Assert.Equal(SoundManagerTemplate.DefaultMusicVolume, manager.MusicVolume);
        Assert.Equal(SoundManagerTemplate.DefaultSoundVolume, manager.SoundVolume);
        // Reading the defaults must not store them as though the player had chosen them.
        Assert.False(Preferences.HasKey(GetOrPush.MusicVolumeKey));
        Assert.False(Preferences.HasKey(GetOrPush.SoundVolumeKey));
    }

    [Fact]
    public void ASecondManagerDestroysItselfAndTheFirstOutlivesSceneLoads()
    {
        var first = SoundManagerTemplate.Create();
        var second = SoundManagerTemplate.Create();

        // Within the scene they were made in: nothing else would take the second away.
        _host.RunFrames(1);
        Assert.True(second.IsDestroyed);
        Assert.Same(first, SoundManager.Instance);

        SceneManager.LoadScene("other");
        // LoadScene does not switch at once; the frames let the change happen and give the first
        // manager its chance to be wrongly removed.
        _host.RunFrames(2);
        Assert.Same(first, SoundManager.Instance);
        Assert.False(first.IsDestroyed);
    }

    [Fact]
    public void MusicRestartsFromTheTopAndTheGameSceneKeepsBattleMusicAlreadyPlaying()
    {
        var manager = SoundManagerTemplate.Create();
        var music = manager._musicSource!;
        manager.PlayMenuMusic();
        _host.RunFrames(30);
        // 30 frames at 60 a second are half a second, with some slack on either side.
        Assert.InRange(music.time, 0.4f, 0.6f);

        manager.ContinueBattleMusic();
        Assert.Same(manager._battleMusic, music.clip);
        _host.RunFrames(30);
        manager.ContinueBattleMusic();
        // The second call finds battle music playing and leaves its position alone; a restart
        // would have put the time back to 0.
        Assert.InRange(music.time, 0.4f, 0.6f);

        // Unlike ContinueBattleMusic, this starts over even when the same clip is already playing.
        manager.PlayBattleMusic();
        Assert.Equal(0f, music.time);
        Assert.True(music.isPlaying && music.loop);

        manager.Stop();
        Assert.False(music.isPlaying);
        Assert.Equal(0f, music.time);
    }

    [Fact]
    public void TheHelperPlaysItsClipThroughTheManagerAndNothingWithoutOne()
    {
        var manager = ManagerWithChannels(1);
        var helper = new GameObject("Button").AddComponent<SoundHelper>();
        helper.Play();
        Assert.Equal(0, manager.QueuedCount);

        helper.Clip = _long;
        helper.Play();
        // No frame has run, so the clip is still in the queue and can be counted there.
        Assert.Equal(1, manager.QueuedCount);
    }

    /// <summary>
    /// At 1000 samples a second, 10 seconds make 10000 samples, all zero: the clip has a length but
    /// no sound.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, 1000, new float[(int)(seconds * 1000)]);

    private static SoundManager ManagerWithChannels(int count)
    {
        var root = new GameObject("Sounds");
        // The object stays inactive while it is put together, so the manager wakes only after its
        // channels are assigned.
        root.SetActive(false);
        var manager = root.AddComponent<SoundManager>();
        manager._sources = [.. Enumerable.Range(0, count).Select(_ => root.AddComponent<AudioSource>())];
        root.SetActive(true);
        return manager;
    }

    // One physics step per frame, so each frame is one round of the queue.
    private EngineHost Start()
    {
        // Both scenes are empty; "other" is there so that the lifetime test has somewhere to go.
        var host = BuildHost(new HostBuilder().WithScene("first", _ => { }).WithScene("other", _ => { }));
        Time.fixedDeltaTime = 1f / Application.DefaultTargetFrameRate;
        return host;
    }
}
