/*
 * Checks the order in which the host visits behaviours for Update, and how that order survives
 * sleeping, disabling and mass removal. Tests create recorders, change their state, then call
 * UpdatesOfNextFrame, which runs one frame and returns the names in the order they were updated.
 * Each call advances the frame count, so a test's calls match frames 1, 2, 3 and so on.
 */
using Throng.Engine.Hosting;

namespace Throng.Engine.Tests.Scenes;

public sealed class UpdatePassTests : IDisposable
{
    private readonly List<string> _journal = [];
    private readonly EngineHost _host;

    public UpdatePassTests()
    {
        _host = new HostBuilder().Build();
        LifecycleRecorder.Journal = _journal;
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void UpdateOrderIsEnableOrderAndASleeperWakesInItsOwnPlace()
    {
        var a = Recorder("a");
        var b = Recorder("b");
        var c = Recorder("c");
        Recorder("d");
        Assert.Equal(["a", "b", "c", "d"], UpdatesOfNextFrame());

        // Enabled again, b counts from its new enabling; c sleeping keeps its place for when it wakes.
        b.enabled = false;
        b.enabled = true;
        c.Sleep(true);
        // Disabling costs b its place and sends it to the end, while c merely drops out and
        // returns between a and d once awake.
        Assert.Equal(["a", "d", "b"], UpdatesOfNextFrame());

        c.Sleep(false);
        Assert.Equal(["a", "c", "d", "b"], UpdatesOfNextFrame());

        // A sleeper disabled and enabled again stays asleep: sleeping is the behaviour's own state.
        a.Sleep(true);
        a.enabled = false;
        a.enabled = true;
        // OnEnable still runs for a sleeper; only its updates are held back.
        Assert.Equal("a.OnEnable", _journal[^1]);
        Assert.Equal(["c", "d", "b"], UpdatesOfNextFrame());
    }

    [Fact]
    public void BehavioursDisabledDuringThePassAreSkippedAndManyLeavingAtOnceLeaveNoGaps()
    {
        // Created before the crowd, so it is updated first and its victims are still ahead in the
        // pass.
        var killer = new GameObject("killer").AddComponent<ActionBehaviour>();
        var crowd = Enumerable.Range(0, 40).Select(i => Recorder($"u{i}")).ToList();
        killer.OnUpdate = () =>
        {
            if (Time.frameCount == 2)
            {
                // Later in the order than the killer, so still to come in this very pass.
                for (var i = 0; i < crowd.Count; i += 2)
                {
                    crowd[i].gameObject.SetActive(false);
                }
            }
        };

        // Frame 1 passes with everyone alive; the killer acts in the second call.
        UpdatesOfNextFrame();
        var second = UpdatesOfNextFrame();
        var third = UpdatesOfNextFrame();

        var odd = Enumerable.Range(0, 20).Select(i => $"u{(i * 2) + 1}").ToArray();
        // Twenty of forty leave mid-pass. Each survivor must be visited exactly once, so closing
        // gaps may neither skip nor repeat a neighbour.
        Assert.Equal(odd, second);
        Assert.Equal(odd, third);
    }

    [Fact]
    public void EnablingIntoAListFullOfHolesKeepsTheOrder()
    {
        var first = Enumerable.Range(0, 64).Select(i => Recorder($"a{i}")).ToList();
        UpdatesOfNextFrame();
        for (var i = 0; i < first.Count; i++)
        {
            // One survivor amid 63 holes shows whether an old entry keeps its place ahead of the
            // newcomers.
            if (i != 7)
            {
                first[i].enabled = false;
            }
        }

        // Outside any pass: the full list closes its holes before taking more.
        var later = Enumerable.Range(0, 70).Select(i => Recorder($"b{i}")).ToList();

        // The 70 newcomers outnumber the 64 original entries, so the list has to take them in, in
        // order, behind a7.
        Assert.Equal(["a7", .. later.Select(b => b.gameObject.name)], UpdatesOfNextFrame());
    }

    [Fact]
    public void OnlyBehavioursWithTheCallbackAreVisitedForIt()
    {
        Recorder("r");
        var quiet = new GameObject("quiet").AddComponent<ActionBehaviour>();
        quiet.OnUpdate = () => _journal.Add("quiet.Update");

        _host.RunFrames(1);

        Assert.Contains("r.LateUpdate@1", _journal);
        Assert.Contains("quiet.Update", _journal);
        // The quiet behaviour overrides Update alone, so the only LateUpdate entry is the
        // recorder's.
        Assert.Single(_journal, e => e.Contains("LateUpdate"));
    }

    private static SleepyRecorder Recorder(string name) => new GameObject(name).AddComponent<SleepyRecorder>();

    private string[] UpdatesOfNextFrame()
    {
        // Drops entries from creation and earlier frames, so only the coming frame is read.
        _journal.Clear();
        _host.RunFrames(1);
        // Read after the frame has run, so it carries that frame's number. The leading dot keeps
        // out FixedUpdate and LateUpdate, which end in the same word: u1.Update@2 becomes u1,
        // while u1.LateUpdate@2 does not match.
        var suffix = $".Update@{Time.frameCount}";
        return _journal.Where(e => e.EndsWith(suffix, StringComparison.Ordinal)).Select(e => e[..^suffix.Length]).ToArray();
    }

    private sealed class SleepyRecorder : LifecycleRecorder
    {
        /// <summary>
        /// The base call takes the awake state, hence the negation.
        /// </summary>
        public void Sleep(bool asleep) => SetUpdateAwake(!asleep);
    }
}
