using Throng.Engine.Navigation;
using Throng.Engine.Platform;
using Throng.Engine.Rendering;
using Throng.Engine.UI;
using Throng.Game.Core;
using Throng.Game.Frontend.Menu;
using Throng.Game.Launch;
using Throng.Game.Match;
using Throng.Game.SceneObjects;
using Throng.Game.Scenes;
using Throng.Game.Tests.Support;
using Throng.Game.World;

namespace Throng.Game.Tests.Scenes;

/// <summary>The shipped game scene on the real modules, reached the way a run reaches it: start-up first.</summary>
public sealed class GameSceneContentTests : GameTestBase
{
    /// <summary>
    /// Everything is set before the start-up scene loads, since that load sets the run going and
    /// the redirect decides where it leads. A two-second match takes about 120 frames at 60 a
    /// second, well within the 600 that RunUntil allows.
    /// </summary>
    public GameSceneContentTests()
    {
        ServiceSettings.ServicesUnavailable = true;
        Assert.True(GameBootstrap.Install(out var error), error);
        MatchSetup.Apply(new LaunchOptions { BotsOnly = true, MatchSeconds = 2, Frames = int.MaxValue }, headless: true);
        StartupScene.RedirectTo = SceneNames.Game;
        SceneManager.LoadSceneImmediate(SceneNames.Startup);
    }

    [Fact]
    public void TheGameSceneHoldsWhatTheMatchNeeds()
    {
        // Scene loading and start-up spread over several frames; this message marks the point
        // where the scene is complete enough to inspect.
        RunUntil(() => LogSinkHas("GameScene::StartComplete()", 1));

        Assert.Equal(SceneNames.GameIndex, SceneManager.GetActiveScene().buildIndex);
        Assert.NotNull(GameObject.FindWithTag(TownBuilder.MapZoneTag));
        Assert.True(GameObject.FindGameObjectsWithTag(TownBuilder.SpawnPointTag).Length >= 6);
        var root = GameObject.FindWithTag(ResultsTemplate.RootUITag)!;
        Assert.NotNull(root.GetComponent<Canvas>());
        Assert.NotNull(root.GetComponent<EventSystem>());
        Assert.True(PoolGameObjects.Contains(WorldGenerator.UnitId));
        Assert.True(PoolGameObjects.Contains(GameScene.BulletPoolKey));
        Assert.NotNull(EngineObject.FindObjectOfType<LineRenderer>());
        Assert.True(NavMeshSurface.IsAnyDataActive);

        // Bots only: the camera follows one of the six leaders.
        var players = App.GetModule<IPlayerSystem>()!;
        Assert.Equal(6, players.GetPlayers().Count);
        Assert.Same(players.GetPlayer(players.PlayerTeam!)!.transform, EngineObject.FindObjectOfType<FollowCamera>()!.Follow);
    }

    [Fact]
    public void TheResultsLeadToTheMenuWhosePlayButtonStartsANewMatchOnTheSameModules()
    {
        // Kept from the first match, to prove later that the second one runs on the same module
        // instance.
        var match = App.GetModule<IMatchController>();
        RunUntil(() => EngineObject.FindObjectOfType<GameResult>() != null);

        EngineObject.FindObjectOfType<GameResult>()!.ToHome();
        RunUntil(() => SceneManager.GetActiveScene().name == SceneNames.Menu);
        EngineObject.FindObjectOfType<MenuScene>()!.PlayBtnPress();
        // Messages pile up across scenes, so the second match is recognised by the count reaching
        // two.
        RunUntil(() => LogSinkHas("GameScene::StartComplete()", 2));
        // The old results must be gone, or the wait for the second match's results would end at
        // once.
        Assert.Null(EngineObject.FindObjectOfType<GameResult>());
        Assert.Same(match, App.GetModule<IMatchController>());
        Assert.True(match!.IsMatchActive);
        Assert.Equal(6, App.GetModule<IPlayerSystem>()!.GetPlayers().Count);

        RunUntil(() => EngineObject.FindObjectOfType<GameResult>() != null);
        Assert.Equal(6, match.Scores.Count);
    }

    /// <summary>
    /// Counts exact matches and accepts more than asked for.
    /// </summary>
    private bool LogSinkHas(string message, int times) => LogSink.Messages.Count(m => m == message) >= times;

    /// <summary>
    /// Checks the condition before each frame, so one that already holds costs no frame. It gives
    /// up after 600 frames, about ten seconds of game time, and the final assert then fails. The
    /// condition is evaluated once more there, so it should have no side effects.
    /// </summary>
    private void RunUntil(Func<bool> done)
    {
        for (var frame = 0; frame < 600 && !done(); frame++)
        {
            Host.RunFrames(1);
        }

        Assert.True(done());
    }
}
