using Throng.Engine.Platform;
using Throng.Engine.UI;
using Throng.Game.Core;
using Throng.Game.Frontend.Loading;
using Throng.Game.Frontend.Menu;
using Throng.Game.Match;
using Throng.Game.Progress;
using Throng.Game.Scenes;
using Throng.Game.Tests.Support;

namespace Throng.Game.Tests.Frontend;

/// <summary>
/// The game's three scenes as the front end sees them: the real start-up scene (overlay and
/// consent) and menu, and a stand-in game scene whose results button leads home. The content
/// loader is a stand-in the test makes ready; four skins make up the catalogue.
/// </summary>
public abstract class FrontEndTestBase : GameTestBase
{
    public static readonly string[] SkinNames = ["Classic", "Runner", "Punk", "Knight"];

    protected FrontEndTestBase()
    {
        Resources.Register(SkinsDatabase.PackResource, new SkinsPack([.. SkinNames.Select((name, i) => new Skin(name, "select_" + name.ToLowerInvariant(), null, "preview_" + name, new SkinPreviewRect(i, 40 + i, 320, 480 - i), "icon_" + name))]));
        Services[SkinsDatabase.NullSkinKey] = "Classic";
        Services.Install(new ModuleConstructorInfo(typeof(IDatabaseLoader), new DefaultConstructor(Loader)));
        SceneManager.Register(SceneNames.StartupIndex, SceneNames.Startup, StartupScene.Build);
        SceneManager.Register(SceneNames.MenuIndex, SceneNames.Menu, MenuTemplate.Build);
        SceneManager.Register(SceneNames.GameIndex, SceneNames.Game, _ => new GameObject("StandInMatch"));
        GameResult.Transitions = LoadingTransitions.Instance;
        SceneManager.sceneLoaded += scene => Loads.Add((scene.name, Host.FramesRun + 1));
        BrowserPages.opener = new RecordingOpener(Opened);
    }

    internal FrontendFixture Services { get; } = new();

    internal StandInLoader Loader { get; } = new();

    /// <summary>Every scene loaded, with the frame (counted from 1) it loaded in.</summary>
    protected List<(string Scene, int Frame)> Loads { get; } = [];

    protected List<string> Opened { get; } = [];

    protected string ActiveScene => SceneManager.GetActiveScene().name;

    protected static MenuScene? Menu => EngineObject.FindObjectOfType<MenuScene>();

    /// <summary>A second or later launch: consent answered, content ready.</summary>
    protected void StartAnswered()
    {
        GetOrPush.GDPR_consent = 1;
        Loader.Ready();
        SceneManager.LoadSceneImmediate(SceneNames.Startup);
    }

    /// <summary>Runs frames until the condition holds, at most <paramref name="limit"/>; false when it never did.</summary>
    protected bool RunUntil(Func<bool> condition, int limit = 600)
    {
        for (var i = 0; i < limit; i++)
        {
            if (condition())
            {
                return true;
            }

            Host.RunFrames(1);
            Thread.Sleep(1);
        }

        return condition();
    }

    /// <summary>Until the menu is shown and the overlay has faded out far enough to let input through.</summary>
    protected void RunToMenu()
    {
        Assert.True(
            RunUntil(() => ActiveScene == SceneNames.Menu && !LoadingController.IsTransitioning && LoadingController.Overlay?.CanvasGroup?.blocksRaycasts == false),
            $"the menu never opened; scenes: {string.Join(", ", Loads)}");
    }

    protected static void Click(string name) =>
        GameObject.Find(name)!.GetComponent<Button>()!.onClick.Invoke();

    internal sealed class StandInLoader : IModule, IDatabaseLoader
    {
        public ModuleStatus Status { get; private set; } = ModuleStatus.Enable | ModuleStatus.ProcessingInitialize;

        public void Ready()
        {
            SkinsDatabase.Initialize();
            Status = ModuleStatus.Enable | ModuleStatus.CompleteInitialize;
        }

        public void Initialize()
        {
        }

        public void SetEnable(bool value)
        {
        }

        public void Dispose()
        {
        }
    }

    private sealed class RecordingOpener(List<string> opened) : IBrowserOpener
    {
        public void Launch(System.Diagnostics.ProcessStartInfo start) => opened.Add(start.ArgumentList[^1]);
    }
}
