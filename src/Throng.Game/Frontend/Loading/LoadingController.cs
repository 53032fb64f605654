/*
 * Runs scene changes through static calls, so callers need no reference to the overlay object.
 * Start records the instance and StartRoutine finds the overlay's ShowController; until both are
 * set, Show and Hide only log a warning and Transition loads the scene without a fade. A normal
 * change goes from Transition to Show, then WaitAlpha polls WaitShow and runs LoadScene, which
 * calls Hide; a second WaitAlpha polls WaitHide and ends with Shown. Restart keeps a single
 * routine in _process, and a new one replaces whatever was pending.
 */
using System.Collections;
using Throng.Engine.Platform;
using Throng.Engine.UI;
using Throng.Game.Core;
using Throng.Game.Online;
using Throng.Game.Progress;
using Throng.Game.Views;

namespace Throng.Game.Frontend.Loading;

/// <summary>
/// The start-up scene's loading overlay. It waits for the consent answer, the server sign-in and
/// the content, then opens the main menu; the overlay is kept for the whole run, and every later
/// scene change goes through its two transitions: fade in, load behind it, fade out.
/// </summary>
public sealed class LoadingController : Behaviour
{
    public const string LoadingLevel = "loading";
    public const string SdkFailedMessage = "Failed to Initialize the Facebook SDK";

    /// <summary>Frames the game scene gets to start behind the overlay before it fades out.</summary>
    public const int GameSceneSettleFrames = 3;

    /// <summary>
    /// Null means there is no overlay yet, or no longer; Show, Hide and Transition all test for it.
    /// </summary>
    private static ShowController? _showController;
    private static Coroutine? _process;
    private static LoadingController? _instance;

    static LoadingController() => StaticState.RegisterReset(() =>
    {
        _showController = null;
        _process = null;
        _instance = null;
        IsCompleteGameLoading = false;
    });

    /// <summary>A condition the fade-wait routine polls once per frame.</summary>
    public interface IWaitFunc
    {
        bool Invoke();
    }

    public static bool IsCompleteGameLoading { get; private set; }

    /// <summary>True while a fade-wait routine is pending.</summary>
    public static bool IsTransitioning => _process != null;

    internal static ShowController? Overlay => _showController;

    public static void ToMainMenu() => Transition(SceneNames.MenuIndex, 0);

    /// <summary>
    /// LoadScene counts i = 0, 1, 2 here, so three frames pass between the finished load and the
    /// fade-out; the menu passes 0 and fades at once.
    /// </summary>
    public static void ToGameScene() => Transition(SceneNames.GameIndex, GameSceneSettleFrames);

    public static void Show(IEnumerator? onComplete)
    {
        if (_showController == null || _instance == null)
        {
            Log.Warning("LoadingController::Show() there is no loading overlay");
            return;
        }

        _showController.Show(false);
        Restart(new WaitShow(_showController), onComplete);
    }

    public static void Hide(IEnumerator? onComplete)
    {
        if (_showController == null || _instance == null)
        {
            Log.Warning("LoadingController::Hide() there is no loading overlay");
            return;
        }

        _showController.Hide(false);
        Restart(new WaitHide(_showController), onComplete);
    }

    /// <summary>
    /// The condition is tested before the first yield, so one that already holds costs no frame.
    /// </summary>
    public static IEnumerator WaitAlpha(IWaitFunc waitFunc, IEnumerator? onComplete)
    {
        while (!waitFunc.Invoke())
        {
            yield return null;
        }

        if (onComplete != null)
        {
            yield return onComplete;
        }

        // Cleared only after onComplete has run, so IsTransitioning also covers the scene load and
        // not just the fade.
        _process = null;
    }

    public void InitCallback()
    {
        if (SocialSdk.IsInitialized)
        {
            SocialSdk.ActivateApp();
        }
        else
        {
            Log.Info(SdkFailedMessage);
        }
    }

    public void OnHideUnity(bool isGameShown)
    {
    }

    protected override void Start()
    {
        _instance = this;
        StartCoroutine(StartRoutine());
    }

    /// <summary>
    /// Drops the handle, so IsTransitioning reads false and a later Restart has nothing to stop.
    /// </summary>
    protected override void OnDisable() => _process = null;

    protected override void OnDestroy()
    {
        // An instance that has already been replaced must not clear the fields its successor uses.
        if (_instance == this)
        {
            _instance = null;
            _showController = null;
        }
    }

    private static void Restart(IWaitFunc wait, IEnumerator? onComplete)
    {
        if (_process != null)
        {
            // Hide is called from LoadScene, which runs inside the very routine held here.
            // Stopping that outer WaitAlpha keeps its last line from clearing the handle of the
            // fade-out started below.
            _instance!.StopCoroutine(_process);
        }

        _process = _instance!.StartCoroutine(WaitAlpha(wait, onComplete));
    }

    // A run that skipped the start-up scene (a developer option) has no overlay, so it changes scene bare.
    private static void Transition(int buildIndex, int settleFrames)
    {
        if (_showController == null || _instance == null)
        {
            SceneManager.LoadSceneAsync(buildIndex);
            return;
        }

        Show(LoadScene(buildIndex, settleFrames));
    }

    private static IEnumerator LoadScene(int buildIndex, int settleFrames)
    {
        var load = SceneManager.LoadSceneAsync(buildIndex);
        if (load == null)
        {
            // Ends before Hide is reached, so the overlay stays up.
            Log.Error($"LoadingController::LoadScene() no scene with build index {buildIndex}");
            yield break;
        }

        yield return load;
        for (var i = 0; i < settleFrames; i++)
        {
            yield return null;
        }

        Hide(Shown(buildIndex));
    }

    /// <summary>
    /// As an iterator its body runs only when WaitAlpha yields it, so the line is logged after the
    /// fade-out and not when Hide is called.
    /// </summary>
    private static IEnumerator Shown(int buildIndex)
    {
        Log.Info($"LoadingController::LoadScene() scene {buildIndex} is shown");
        yield break;
    }

    private IEnumerator StartRoutine()
    {
        Screen.sleepTimeout = Screen.NeverSleep;
        // The overlay sits below a canvas, so the root is kept; keeping this object alone would
        // not preserve the canvas that draws it.
        DontDestroyOnLoad(transform.root.gameObject);
        _showController = GetComponent<ShowController>();

        if (GetOrPush.GDPR_consent == GDPR_view.NotAnswered)
        {
            Log.Info("LoadingController::Start() waiting for the consent answer");
        }

        while (GetOrPush.GDPR_consent == GDPR_view.NotAnswered)
        {
            yield return null;
        }

        var loader = App.GetModule<IDatabaseLoader>();
        App.GetModule<IAnalyticsModule>()?.BeginEvent().PushChangeLevel(LoadingLevel);

        var authorisation = ServerRequest.Instance.Authorize();
        // Only completion is checked, not the outcome, so a sign-in that completes without success
        // does not hold up the menu.
        while (!authorisation.IsCompleted)
        {
            yield return null;
        }

        while (loader == null || !loader.CompareStatus(ModuleStatus.CompleteInitialize))
        {
            yield return null;
        }

        if (SocialSdk.IsInitialized)
        {
            SocialSdk.ActivateApp();
        }
        else
        {
            // Not waited for: the menu opens while the SDK is still starting, and InitCallback
            // reports the result.
            _ = SocialSdk.Init(InitCallback, OnHideUnity);
        }

        // Set before the transition starts, so code that runs with the menu already reads true.
        IsCompleteGameLoading = true;
        ToMainMenu();
    }

    /// <summary>The overlay has faded in.</summary>
    public readonly record struct WaitShow(CanvasGroup? Group) : IWaitFunc
    {
        public WaitShow(ShowController controller)
            : this(controller.CanvasGroup)
        {
        }

        /// <summary>
        /// A missing group counts as faded, otherwise the wait would never end. The threshold stops
        /// short of 1, so 0.96 already passes and the load need not wait for an exact value.
        /// </summary>
        public bool Invoke() => Group == null || Group.alpha > 0.95f;
    }

    /// <summary>The overlay has faded out.</summary>
    public readonly record struct WaitHide(CanvasGroup? Group) : IWaitFunc
    {
        public WaitHide(ShowController controller)
            : this(controller.CanvasGroup)
        {
        }

        public bool Invoke() => Group == null || Group.alpha < 0.05f;
    }
}
