/*
 * Runs audio sources in a real engine host, frame by frame, and checks both their state and the
 * calls that reach a fake device. The constructor builds the host and installs the recording
 * device before a test makes any source. Tests get sources from one helper, drive them through
 * their properties and RunFrames, then compare the device's call list, in which order counts.
 */
using Throng.Engine.Audio;
using Throng.Engine.Hosting;

namespace Throng.Engine.Tests.Audio;

public sealed class AudioSourceTests : CleanStateTest
{
    // 60 frames a second: a clip of 0.5 s lasts 30 frames.
    private const int Rate = 100;
    private static readonly AudioClip _halfSecond = new("tone", Rate, new float[Rate / 2]);

    private readonly RecordingDevice _device = new();
    private readonly EngineHost _host;

    public AudioSourceTests()
    {
        _host = BuildHost(new HostBuilder().WithScene("audio", _ => { }));
        AudioDevice.Use(_device);
    }

    public override void Dispose()
    {
        _host.Dispose();
        base.Dispose();
    }

    [Fact]
    public void AOneShotEndsAtItsClipsEndAndRewindsWhileALoopWrapsAndKeepsPlaying()
    {
        var once = Source(loop: false);
        var looping = Source(loop: true);
        once.Play();
        looping.Play();

        // Frame 29 stands at 29 / 60 = 0.483 s, still inside the clip; frame 30 reaches 0.5 s,
        // where the one-shot has to stop.
        _host.RunFrames(29);
        Assert.True(once.isPlaying);
        Assert.InRange(once.time, 0.48f, 0.49f);

        _host.RunFrames(1);
        Assert.False(once.isPlaying);
        Assert.Equal(0f, once.time);

        _host.RunFrames(15);
        Assert.True(looping.isPlaying);
        // 45 frames are 0.75 s, less one full pass of 0.5 s leaves 0.25 s. The wrap itself sends
        // the device no further Play.
        Assert.InRange(looping.time, 0.24f, 0.26f);
        Assert.Equal(["Play tone", "Play tone", "Stop tone"], _device.Calls);
    }

    [Fact]
    public void NothingPlaysWithoutAClipOrOnAnInactiveObjectAndDisablingStops()
    {
        var empty = Source(loop: false);
        empty.clip = null;
        empty.Play();

        var asleep = Source(loop: false);
        asleep.gameObject.SetActive(false);
        asleep.Play();

        var playing = Source(loop: true);
        playing.Play();
        _host.RunFrames(3);
        playing.enabled = false;

        Assert.False(empty.isPlaying);
        Assert.False(asleep.isPlaying);
        Assert.False(playing.isPlaying);
        Assert.Equal(0f, playing.time);
        Assert.Equal(["Play tone", "Stop tone"], _device.Calls);
    }

    [Fact]
    public void VolumeIsClampedAndReachesTheDeviceOnlyWhilePlaying()
    {
        var source = Source(loop: true);
        source.volume = 3f;
        Assert.Equal(1f, source.volume);
        source.volume = 0.5f;

        source.Play();
        source.volume = -1f;

        Assert.Equal(0f, source.volume);
        // The changes to 3 and 0.5 came before Play and left no entry; only the change to -1,
        // clamped to 0, did.
        Assert.Equal(["Play tone", "Volume tone 0"], _device.Calls);
    }

    [Fact]
    public void ChangingTheClipStopsTheOldOneAndDestroyingReleasesTheSource()
    {
        var source = Source(loop: true);
        source.Play();
        // The device reads the clip's name from the source, so the log can say "Stop tone" only if
        // the stop goes out before the new clip is set.
        source.clip = new AudioClip("other", Rate, new float[Rate]);
        Assert.False(source.isPlaying);

        source.Play();
        EngineObject.Destroy(source.gameObject);
        // Destruction has taken effect once this frame has run, and Release still finds the clip
        // on the source.
        _host.RunFrames(1);

        Assert.Equal(["Play tone", "Stop tone", "Play other", "Stop other", "Release other"], _device.Calls);
    }

    private static AudioSource Source(bool loop)
    {
        var source = new GameObject("Source").AddComponent<AudioSource>();
        source.clip = _halfSecond;
        source.loop = loop;
        return source;
    }

    private sealed class RecordingDevice : IAudioDevice
    {
        public List<string> Calls { get; } = [];

        public bool isSilent => true;

        public void Play(AudioSource source) => Calls.Add($"Play {source.clip}");

        public void Stop(AudioSource source) => Calls.Add($"Stop {source.clip}");

        public void SetVolume(AudioSource source) => Calls.Add($"Volume {source.clip} {source.volume}");

        public void Release(AudioSource source) => Calls.Add($"Release {source.clip}");
    }
}
