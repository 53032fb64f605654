using Throng.Engine.UI;
using Throng.Game.Core;
using Throng.Game.Frontend.Loading;
using Throng.Game.Sound;

namespace Throng.Game.Scenes;

/// <summary>
/// Build index 0: the object that builds the module registry when it wakes, the run's sound
/// manager, then the loading overlay and the consent dialog that lead to the main menu, unless
/// the run goes straight to a scene.
/// </summary>
public static class StartupScene
{
    static StartupScene() => StaticState.RegisterReset(() => RedirectTo = null);

    /// <summary>When set, the run goes on to this scene as soon as the registry is built.</summary>
    public static string? RedirectTo { get; set; }

    public static void Build(Scene scene)
    {
        GameEntityWorld.Ensure();
        var invoker = new GameObject(nameof(AppInvoker)).AddComponent<AppInvoker>();
        invoker.AppRecord = Resources.Load<App>(GameBootstrap.AppResource);

        // Every later scene finds the same manager; coming back here builds none a second time.
        if (SoundManager.Instance == null)
        {
            SoundManagerTemplate.Create();
        }

        if (RedirectTo != null)
        {
            invoker.gameObject.AddComponent<StartupRedirect>().SceneName = RedirectTo;
            return;
        }

        new GameObject(nameof(EventSystem)).AddComponent<EventSystem>();
        LoadingTemplate.BuildOverlay();
        LoadingTemplate.BuildConsent();
    }
}
