/*
 * Checks in which frame and phase a coroutine goes on after each kind of wait. Routines run on
 * _owner and add entries to _journal, while _host.RunFrames moves time forward, so the journal's
 * order is the result under test. StartCoroutine runs a routine up to its first wait at once,
 * which is why entries can appear before any frame has run.
 */
using System.Collections;
using Throng.Engine.Hosting;
using Throng.Engine.Tests.Scenes;

namespace Throng.Engine.Tests.Timing;

public sealed class RoutineTests : IDisposable
{
    private readonly List<string> _journal = [];
    private readonly EngineHost _host = new HostBuilder().Build();
    /// <summary>
    /// Field initialisers run from top to bottom, so the host exists before this object is created.
    /// </summary>
    private readonly ActionBehaviour _owner = new GameObject("owner").AddComponent<ActionBehaviour>();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void EachWaitResumesInItsOwnPhase()
    {
        PlayerLoop.Register(FrameStage.Draw, () => _journal.Add($"draw@{Time.frameCount}"));
        _owner.OnUpdate = () => _journal.Add($"update@{Time.frameCount}");
        _owner.StartCoroutine(Steps());

        _host.RunFrames(3);

        // The null wait ends after the owner's update in frame 1 and the end-of-frame wait after
        // that frame's draw. The fixed wait then ends in frame 2, ahead of its update.
        Assert.Equal(
            ["step0@0", "update@1", "null@1", "draw@1", "endOfFrame@1", "fixed@2", "update@2", "draw@2", "update@3", "draw@3"],
            _journal.Take(10).ToArray());
    }

    [Fact]
    public void SecondsWaitResumesInTheFirstUpdatePastTheDeadline()
    {
        Application.targetFrameRate = 10;
        _host.RunFrames(2); // time 0.2
        _owner.StartCoroutine(WaitSeconds(0.5f));

        _host.RunFrames(10);

        // At ten frames a second each frame adds 0.1, so a wait of 0.5 begun at 0.2 is over at
        // 0.7.
        Assert.Equal(["resumed@0.7"], _journal);
    }

    [Fact]
    public void NestedRoutineRunsInsideItsParentAndDeactivationStopsBoth()
    {
        _owner.StartCoroutine(Parent());
        // No frame has run yet: the child starts within the same StartCoroutine call as its
        // parent.
        Assert.Equal(["parent", "child 1"], _journal);

        _host.RunFrames(1);
        // The parent goes on in the same frame in which the child ends.
        Assert.Equal(["parent", "child 1", "child 2", "parent again"], _journal);

        _host.RunFrames(1);
        _owner.gameObject.SetActive(false);
        _host.RunFrames(3);
        // The loop in Parent would add a tick a frame, so the single one shows that it stopped
        // with the deactivation.
        Assert.Equal(["parent", "child 1", "child 2", "parent again", "parent tick"], _journal);
    }

    [Theory]
    [InlineData("condition", false)]
    [InlineData("condition", true)]
    [InlineData("routine", false)]
    [InlineData("routine", true)]
    [InlineData("scene load", false)]
    [InlineData("scene load", true)]
    public void A_wait_on_something_else_goes_on_at_once_when_it_is_over_else_in_the_first_update_after(string kind, bool overAlready)
    {
        SceneManager.Register(1, "next", _ => { });
        // The owner has to outlive the scene change, as its routine is the one waiting for it.
        EngineObject.DontDestroyOnLoad(_owner.gameObject);
        var over = false;
        var load = SceneManager.LoadSceneAsync("next")!;
        // Holds the load open until finish allows it.
        load.allowSceneActivation = false;
        YieldInstruction wait = kind switch
        {
            "condition" => new WaitUntil(() => over),
            "routine" => _owner.StartCoroutine(Until(() => over)),
            _ => load,
        };
        Action finish = kind == "scene load" ? () => load.allowSceneActivation = true : () => over = true;
        if (overAlready)
        {
            finish();
            // This frame lets the load or the Until routine really end before the wait on it
            // begins.
            _host.RunFrames(1);
        }

        _owner.StartCoroutine(WaitThenLog(wait));
        if (!overAlready)
        {
            _host.RunFrames(2);
            Assert.Empty(_journal);
            finish();
            _host.RunFrames(1);
        }

        // When already over, the routine resumes within StartCoroutine, still in frame 1.
        // Otherwise two frames pass in vain and it resumes in the third.
        Assert.Equal([overAlready ? "resumed@1" : "resumed@3"], _journal);
    }

    private static IEnumerator Until(Func<bool> condition)
    {
        // Tested before the first yield, so a condition that already holds ends the routine
        // without a wait.
        while (!condition())
        {
            yield return null;
        }
    }

    private IEnumerator WaitThenLog(YieldInstruction wait)
    {
        yield return wait;
        _journal.Add($"resumed@{Time.frameCount}");
    }

    private IEnumerator Steps()
    {
        _journal.Add($"step0@{Time.frameCount}");
        yield return null;
        _journal.Add($"null@{Time.frameCount}");
        yield return new WaitForEndOfFrame();
        _journal.Add($"endOfFrame@{Time.frameCount}");
        yield return new WaitForFixedUpdate();
        _journal.Add($"fixed@{Time.frameCount}");
    }

    private IEnumerator WaitSeconds(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        _journal.Add($"resumed@{Time.time:0.0}");
    }

    private IEnumerator Parent()
    {
        _journal.Add("parent");
        // Yields the enumerator itself, without a StartCoroutine of its own, so the child runs as
        // part of this routine.
        yield return Child();
        _journal.Add("parent again");
        while (true)
        {
            yield return null;
            _journal.Add("parent tick");
        }
    }

    private IEnumerator Child()
    {
        _journal.Add("child 1");
        yield return null;
        _journal.Add("child 2");
    }
}
