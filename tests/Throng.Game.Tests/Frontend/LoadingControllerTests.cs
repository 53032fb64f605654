/*
 * Drives the start-up and scene changes run by LoadingController frame by frame: consent, content,
 * sign-in, then the fades of the overlay. Tests start through StartAnswered, or set the consent
 * and content up by hand, and then advance frames with Host.RunFrames, RunUntil or RunToMenu, so
 * where an assertion stands between those calls decides what it proves. Results are read from
 * Loads (scene and frame of each load), Services.EngineEvents and LogSink.
 */
using Throng.Engine.Platform;
using Throng.Game.Core;
using Throng.Game.Frontend.Loading;
using Throng.Game.Match;
using Throng.Game.Progress;
using Throng.Game.Views;
using static Throng.Game.Views.ShowController;

namespace Throng.Game.Tests.Frontend;

public sealed class LoadingControllerTests : FrontEndTestBase
{
    [Fact]
    public void AFirstLaunchWaitsOnTheConsentAnswerThenSignsInAndOpensTheMenu()
    {
        Loader.Ready();
        SceneManager.LoadSceneImmediate(SceneNames.Startup);

        // The content is already marked ready, so after 600 frames the missing consent answer is
        // what still holds the start-up scene.
        Host.RunFrames(600);
        Assert.Equal(SceneNames.Startup, ActiveScene);
        Assert.False(LoadingController.IsCompleteGameLoading);
        Assert.DoesNotContain(Services.EngineEvents, e => e.StartsWith("LevelChange", StringComparison.Ordinal));

        Click("Agree");
        RunToMenu();

        Assert.Equal(1, GetOrPush.GDPR_consent);
        Assert.True(LoadingController.IsCompleteGameLoading);
        // The whole list is compared, so a repeated or reordered level event fails as well as a
        // missing one.
        Assert.Equal(["LevelChange(Level=loading)", "LevelChange(Level=main_menu)"], Services.EngineEvents.Where(e => e.StartsWith("LevelChange", StringComparison.Ordinal)));

        // The sign-in was tried; with no server configured it failed, and the menu opened all the same.
        Assert.Contains("Authorize", LogSink.Messages);
    }

    [Fact]
    public void ALaterLaunchPassesTheConsentAtOnceAndTheDialogStaysHidden()
    {
        StartAnswered();
        var consent = GameObject.Find("ConsentDialog")!.GetComponent<ShowController>()!;

        RunToMenu();

        Assert.Equal(StateAnimation.Hide, consent.CurrentState);
        Assert.Equal([SceneNames.Startup, SceneNames.Menu], Loads.Select(l => l.Scene));

        // Loading the menu takes the fade in (the overlay starts shown) and the load; nothing waits a second.
        Assert.InRange(Loads[1].Frame, 1, 10);
    }

    [Fact]
    public void TheMenuWaitsForTheSignInToAnswerHoweverManyFramesThatTakes()
    {
        // The sign-in first asks for the advertising identifier; this one answers when told to.
        Action<string, bool, string>? answer = null;
        // The handler keeps the callback and returns true without answering, which leaves the
        // sign-in pending until the test calls it.
        AdvertisingIdentifier.Use(callback =>
        {
            answer = callback;
            return true;
        });
        StartAnswered();

        Host.RunFrames(60);
        // A captured callback proves the routine has reached the sign-in, so the wait checked next
        // is not one on an earlier step.
        Assert.NotNull(answer);
        Assert.Equal(SceneNames.Startup, ActiveScene);
        Assert.False(LoadingController.IsCompleteGameLoading);

        answer("advertising-id", true, "answered");
        RunToMenu();
        Assert.True(LoadingController.IsCompleteGameLoading);
    }

    [Fact]
    public void TheNextSceneLoadsOnlyOnceTheOverlayHasFadedFullyIn()
    {
        StartAnswered();
        RunToMenu();
        var overlay = LoadingController.Overlay!.CanvasGroup!;
        float? alphaAtLoad = null;
        // Other scenes leave the value null, and ??= keeps the alpha of the first game scene load
        // from being overwritten later.
        SceneManager.sceneLoaded += scene => alphaAtLoad ??= scene.name == SceneNames.Game ? overlay.alpha : null;

        LoadingController.ToGameScene();

        Assert.True(RunUntil(() => alphaAtLoad != null));
        Assert.True(alphaAtLoad > 0.95f, $"the game scene came in under an overlay of alpha {alphaAtLoad}");
    }

    [Fact]
    public void TheRoutineWaitsForTheContentHoweverLong()
    {
        // No dialog is clicked in this test, so the stored 0 has to count as an answer; the
        // content is then the one thing held back.
        GetOrPush.GDPR_consent = 0;
        SceneManager.LoadSceneImmediate(SceneNames.Startup);

        Host.RunFrames(3000);
        Assert.Equal(SceneNames.Startup, ActiveScene);
        Assert.False(LoadingController.IsCompleteGameLoading);

        Loader.Ready();
        RunToMenu();
        Assert.True(LoadingController.IsCompleteGameLoading);
    }

    [Theory]
    [InlineData(false, 1, false)]
    [InlineData(true, 0, true)]
    public void TheSocialSdkIsInitialisedOnceAndAFailureOnlyLogs(bool fails, int activations, bool logged)
    {
        SocialSdk.FailInitialisation = fails;
        StartAnswered();
        RunToMenu();
        Host.RunFrames(2);

        // The exact count fails on a second activation. In the failing row the menu has still been
        // reached, so the error did not stop the start-up.
        Assert.Equal(activations, SocialSdk.Activations);
        Assert.Equal(logged, LogSink.Messages.Contains(LoadingController.SdkFailedMessage));
    }

    [Fact]
    public void ToMainMenuDuringAFadeOutStopsThatWaitFadesInAndLoadsTheMenuAgain()
    {
        StartAnswered();
        // Stops as soon as the menu scene is active, because the test needs the overlay while it
        // is still fading out.
        Assert.True(RunUntil(() => ActiveScene == SceneNames.Menu));
        var overlay = LoadingController.Overlay!;
        Host.RunFrames(2);
        Assert.Equal(StateAnimation.Hide, overlay.CurrentState);
        Assert.True(LoadingController.IsTransitioning);

        LoadingController.ToMainMenu();
        // No frame has run since the call, so ToMainMenu itself must turn the overlay back to
        // Show.
        Assert.Equal(StateAnimation.Show, overlay.CurrentState);
        Assert.True(RunUntil(() => overlay.CanvasGroup!.alpha > 0.95f));
        RunToMenu();

        // The menu appears twice in a row: a request made while the menu is already active still
        // loads it again.
        Assert.Equal([SceneNames.Startup, SceneNames.Menu, SceneNames.Menu], Loads.Select(l => l.Scene));
    }

    [Fact]
    public void TheOverlayOutlivesEverySceneAndFadesOutThreeFramesAfterTheGameSceneLoaded()
    {
        StartAnswered();
        RunToMenu();
        var overlay = LoadingController.Overlay!;

        LoadingController.ToGameScene();
        // Stays -1 until the overlay is first seen hiding over the game scene, then keeps that
        // frame number.
        var hideFrame = -1;
        Assert.True(RunUntil(() =>
        {
            if (hideFrame < 0 && ActiveScene == SceneNames.Game && overlay.CurrentState == StateAnimation.Hide)
            {
                hideFrame = Host.FramesRun;
            }

            return hideFrame >= 0;
        }));
        // The last load is the game scene here, so a load on frame 100 and a settle time of 3 put
        // the hide on frame 103.
        Assert.Equal(LoadingController.GameSceneSettleFrames, hideFrame - Loads[^1].Frame);

        new GameObject("Results").AddComponent<GameResult>().ToHome();
        RunToMenu();

        // After a second visit to the menu the overlay must be the same live object, with no
        // second controller beside it.
        Assert.Same(overlay, LoadingController.Overlay);
        Assert.False(overlay.IsDestroyed);
        Assert.Single(EngineObject.FindObjectsOfType<LoadingController>());
        Assert.Equal([SceneNames.Startup, SceneNames.Menu, SceneNames.Game, SceneNames.Menu], Loads.Select(l => l.Scene));
    }
}
