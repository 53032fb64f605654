/*
 * Checks how ShowController fades a CanvasGroup in and out, when it raises its begin events and
 * when it reports a change. View builds a controller with quarter-second fades and wakes it, and
 * Host.RunFrames then moves the fades along. Reports are read from the EngineEvents of the
 * FrontendFixture, which the constructor installs before a view exists. Thirty frames are enough
 * for a fade to finish.
 */
using Throng.Engine.UI;
using Throng.Game.Tests.Frontend;
using Throng.Game.Tests.Support;
using Throng.Game.Views;
using static Throng.Game.Views.ShowController;

namespace Throng.Game.Tests.Views;

public sealed class ShowControllerTests : GameTestBase
{
    private readonly FrontendFixture _services = new();

    public ShowControllerTests() => _services.Install();

    [Fact]
    public void ARepeatedShowReportsNothing()
    {
        var view = View(StateAnimation.Hide, StateAnimation.None);
        view.Show(false);
        // The second call arrives during the fade and the third after it has finished; neither is
        // a change, so a single report remains.
        view.Show(false);
        Host.RunFrames(30);
        view.Show(false);

        Assert.Equal(["show_view(view=menu)"], _services.EngineEvents);
        Assert.Equal(1f, view.CanvasGroup!.alpha);
    }

    [Fact]
    public void TheWakeTimeShowFadesInWithoutAReport()
    {
        var view = View(StateAnimation.Hide, StateAnimation.Show);
        // Still transparent straight after waking, so the wake-time show is a fade and not a snap.
        Assert.Equal(0f, view.CanvasGroup!.alpha);

        Host.RunFrames(30);
        Assert.Equal(1f, view.CanvasGroup.alpha);
        // The controller switches itself off once its fade is done.
        Assert.False(view.enabled);
        Assert.Empty(_services.EngineEvents);

        view.Hide(false);
        view.Show(false);
        Assert.Equal(["hide_view(view=menu)", "show_view(view=menu)"], _services.EngineEvents);
    }

    [Fact]
    public void HidingMidFadeRestartsFromFullOpacity()
    {
        var view = View(StateAnimation.Hide, StateAnimation.None);
        view.Show(false);
        Host.RunFrames(3);
        Assert.InRange(view.CanvasGroup!.alpha, 0.01f, 0.99f);

        view.Hide(false);
        // The fade out does not continue from the opacity reached so far: alpha jumps to 1 at once
        // and falls from there.
        Assert.Equal(1f, view.CanvasGroup.alpha);
        var previous = 1f;
        for (var i = 0; i < 30; i++)
        {
            Host.RunFrames(1);
            Assert.True(view.CanvasGroup.alpha <= previous, "fading out never brightens");
            previous = view.CanvasGroup.alpha;
        }

        Assert.Equal(0f, view.CanvasGroup.alpha);
        Assert.False(view.CanvasGroup.blocksRaycasts);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnInstantChangeStopsARunningFade(bool showInstantly)
    {
        // The view starts in the state it will be returned to, so the first call below starts a
        // fade away from it and the second interrupts that fade.
        var view = View(showInstantly ? StateAnimation.Show : StateAnimation.Hide, StateAnimation.None);
        if (showInstantly)
        {
            view.Hide(false);
        }
        else
        {
            view.Show(false);
        }

        Host.RunFrames(3);
        if (showInstantly)
        {
            view.Show(true);
        }
        else
        {
            view.Hide(true);
        }

        // A fade left running would have time here to pull alpha away from its end value.
        Host.RunFrames(30);
        Assert.Equal(showInstantly ? 1f : 0f, view.CanvasGroup!.alpha);
        Assert.Equal(showInstantly, view.CanvasGroup.blocksRaycasts);
        Assert.Equal(showInstantly, view.CanvasGroup.interactable);
        Assert.False(view.enabled);
    }

    [Fact]
    public void AViewThatStartsShownStaysShown()
    {
        var view = View(StateAnimation.Show, StateAnimation.Show);
        Host.RunFrames(5);

        Assert.Equal(1f, view.CanvasGroup!.alpha);
        Assert.True(view.CanvasGroup.blocksRaycasts);
    }

    [Fact]
    public void BeginEventsAreRaisedForEachRealChange()
    {
        var view = View(StateAnimation.Hide, StateAnimation.None);
        var log = new List<string>();
        view.OnBeginOpen += () => log.Add("open");
        view.OnBeginHide += () => log.Add("hide");

        view.Show(true);
        // The view is already shown, so this call must not raise a second "open".
        view.Show(true);
        view.Hide(true);

        Assert.Equal(["open", "hide"], log);
    }

    private static ShowController View(StateAnimation initial, StateAnimation onAwake)
    {
        var gameObject = new GameObject("view");
        // The object stays inactive until Configure has run, because the initial state and the
        // wake-time animation must be in place when the controller wakes.
        gameObject.SetActive(false);
        var group = gameObject.AddComponent<CanvasGroup>();
        var view = gameObject.AddComponent<ShowController>();
        view.Configure(group, initial, onAwake, timeShow: 0.25f, timeHide: 0.25f, viewName: "menu", sendOnShow: true, sendOnHide: true);
        gameObject.SetActive(true);
        return view;
    }
}
