/*
 * Lays out a fixed 1280 by 720 screen of sample controls and three working windows on one canvas.
 * Build places the plain controls itself and leaves each window to a helper that receives the
 * canvas transform. The fading panel's controller comes back to Build for its button, while the
 * consent dialog and the offer are wired to their own components. The helpers switch a window's
 * object off before adding components, so that those wake only once they are set up.
 */
using System.Numerics;
using Throng.Engine.Platform;
using Throng.Engine.UI;
using Throng.Game.Frontend;
using Throng.Game.Views;
using static Throng.Game.Views.ShowController;

namespace Throng.Game.DevTools;

/// <summary>
/// The developer scene "ui": every control in its states, a fading window, the consent dialog and
/// the social-page offer, with a button that switches language — where the look is judged.
/// </summary>
public static class UiGalleryScene
{
    public const string Name = "ui";

    /// <summary>
    /// Positions count from the parent's top left corner with y downwards, so a control inside a
    /// panel moves with it. The Controls panel spans 100 to 680 in height, and the consent dialog
    /// ends at the same 320 + 360 = 680.
    /// </summary>
    public static void Build(Scene scene)
    {
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = UiFactory.Canvas("Gallery").transform;
        UiFactory.Panel("Background", canvas, Vector2.Zero, new Vector2(1280f, 720f), new Color(0.07f, 0.08f, 0.11f, 1f));
        // A plain label with fixed text, so it stays as it is when the language switches; the
        // localized labels hold a term instead.
        UiFactory.Label("Title", canvas, new Vector2(40f, 24f), new Vector2(800f, 48f), "Throng — interface gallery", 34f);
        UiFactory.LocalizedLabel("Language", canvas, new Vector2(880f, 24f), new Vector2(220f, 48f), "Settings/LANGUAGE", 22f, TextAnchor.MiddleRight);
        UiFactory.Button("SwitchLanguage", canvas, new Vector2(1110f, 30f), new Vector2(130f, 40f), "Common/OK", primary: false)
            .onClick.AddListener(SwitchLanguage);

        var controls = UiFactory.Panel("Controls", canvas, new Vector2(40f, 100f), new Vector2(560f, 580f)).transform;
        UiFactory.Button("Play", controls, new Vector2(30f, 30f), new Vector2(240f, 56f), "MainScreen/PLAY_BTN");
        UiFactory.Button("Leaderboard", controls, new Vector2(290f, 30f), new Vector2(240f, 56f), "MainScreen/LEADERBOARD_BTN", primary: false);
        // Switched off after creation so that the disabled look can be compared with the two
        // buttons above; the "Locked" toggle does the same for a control that is on.
        UiFactory.Button("Disabled", controls, new Vector2(30f, 106f), new Vector2(240f, 56f), "MainScreen/SETTINGS_BTN").interactable = false;
        UiFactory.Toggle("HighQuality", controls, new Vector2(30f, 190f), "Settings/HIGH_QUALITY", isOn: true);
        UiFactory.Toggle("Services", controls, new Vector2(30f, 240f), "Settings/GAME_SERVICES", isOn: false);
        UiFactory.Toggle("Locked", controls, new Vector2(30f, 290f), "Settings/LANGUAGE", isOn: true).interactable = false;
        UiFactory.LocalizedLabel("MusicLabel", controls, new Vector2(30f, 350f), new Vector2(200f, 30f), "Settings/MUSIC");
        // The slider sits 8 lower than its label to line up with the text. Nothing is attached to
        // the sliders and toggles here, so moving them does not reach the game's settings through
        // this code.
        UiFactory.Slider("Music", controls, new Vector2(200f, 358f), 320f, 0.7f);
        UiFactory.LocalizedLabel("SoundLabel", controls, new Vector2(30f, 400f), new Vector2(200f, 30f), "Settings/SOUND");
        UiFactory.Slider("Sound", controls, new Vector2(200f, 408f), 320f, 0.3f);
        UiFactory.LocalizedLabel("NicknameLabel", controls, new Vector2(30f, 450f), new Vector2(500f, 30f), "MainScreen/NICKNAME");
        UiFactory.InputField("Nickname", controls, new Vector2(30f, 486f), new Vector2(500f, 52f), "MainScreen/NICKNAME_PLACEHOLDER", 16);

        // Has to come before the button, whose click handler captures the returned controller.
        var fading = BuildFadingPanel(canvas);
        UiFactory.Button("Fade", canvas, new Vector2(640f, 100f), new Vector2(280f, 52f), "Common/BACK", primary: false)
            .onClick.AddListener(() => Toggle(fading));

        BuildConsent(canvas);
        BuildOffer(canvas);
    }

    private static ShowController BuildFadingPanel(Transform canvas)
    {
        var panel = UiFactory.Panel("FadingPanel", canvas, new Vector2(640f, 170f), new Vector2(600f, 120f), UiPalette.PanelLight);
        // Off until the controller has its CanvasGroup and states from Configure; switching the
        // panel on earlier would wake the controller without them.
        panel.gameObject.SetActive(false);
        UiFactory.Label("Text", panel.transform, new Vector2(20f, 0f), new Vector2(560f, 120f), "<color=#FF9E29>Fading</color> window: press the button to hide or show it.", 22f);
        var show = panel.gameObject.AddComponent<ShowController>();
        show.Configure(panel.gameObject.AddComponent<CanvasGroup>(), StateAnimation.Hide, StateAnimation.Show, 0.35f, 0.25f, "gallery");
        panel.gameObject.SetActive(true);
        return show;
    }

    /// <summary>
    /// GDPR_view looks up the ShowController on its own object when it wakes, so both must sit on
    /// the dialog. Without the controller its show and hide calls would silently do nothing.
    /// </summary>
    private static void BuildConsent(Transform canvas)
    {
        var dialog = UiFactory.Panel("Consent", canvas, new Vector2(640f, 320f), new Vector2(600f, 360f));
        dialog.gameObject.SetActive(false);
        UiFactory.LocalizedLabel("Title", dialog.transform, new Vector2(30f, 20f), new Vector2(540f, 50f), "Consent/TITLE", 30f);
        var message = UiFactory.LocalizedLabel("Message", dialog.transform, new Vector2(30f, 80f), new Vector2(540f, 170f), "Consent/MESSAGE", 20f, TextAnchor.UpperLeft);
        message.wrap = true;
        var view = dialog.gameObject.AddComponent<ShowController>();
        view.Configure(dialog.gameObject.AddComponent<CanvasGroup>(), StateAnimation.Hide, StateAnimation.None, 0.3f, 0.3f, "consent");
        var consent = dialog.gameObject.AddComponent<GDPR_view>();
        // Must be set before the dialog is switched on, because Awake reads it once. Without it, a
        // player with a stored answer would find the dialog hidden.
        consent.IsDebug = true;
        // Both buttons run the real answer code: the choice is stored and saved at once, and Close
        // also stops analytics recording for this run.
        UiFactory.Button("Agree", dialog.transform, new Vector2(30f, 280f), new Vector2(260f, 52f), "Consent/AGREE").onClick.AddListener(consent.Agree);
        UiFactory.Button("Close", dialog.transform, new Vector2(310f, 280f), new Vector2(260f, 52f), "Consent/CLOSE", primary: false).onClick.AddListener(consent.Close);
        // Wakes GDPR_view, which now finds its controller and the debug flag and shows the dialog.
        dialog.gameObject.SetActive(true);
    }

    /// <summary>
    /// The window stays off here; FacebookOffer opens it about a second after its start, and only
    /// if showings are left, it has not been shown in this run, and remote configuration allows it
    /// and supplies a readable setting. The panel is centred: 340 + 600 + 340 = 1280 and 200 + 320
    /// + 200 = 720.
    /// </summary>
    private static void BuildOffer(Transform canvas)
    {
        var windowRoot = UiFactory.Stretched("OfferWindow", canvas);
        windowRoot.gameObject.SetActive(false);
        var window = windowRoot.gameObject.AddComponent<Window>();
        // Lets Escape or the back button close the window without either button; the listener
        // added in Configure then reports the offer as not taken.
        window.closeOnCancel = true;
        var panel = UiFactory.Panel("Panel", windowRoot.transform, new Vector2(340f, 200f), new Vector2(600f, 320f)).transform;
        // FacebookOffer writes both texts just before it opens the window, from the remote setting
        // or from the game's own terms.
        var title = UiFactory.Label("Title", panel, new Vector2(30f, 20f), new Vector2(540f, 50f), string.Empty, 30f);
        var message = UiFactory.Label("Message", panel, new Vector2(30f, 80f), new Vector2(540f, 120f), string.Empty, 20f, TextAnchor.UpperLeft);
        message.wrap = true;
        // Placed on an object of its own, outside the window that is switched off, so that its
        // Start and the coroutine it begins can run while the window is hidden.
        var offer = new GameObject("Offer").AddComponent<FacebookOffer>();
        offer.Configure(window, title, message);
        // Accepting also sets the remaining showings to 0, so the offer does not come back in
        // later runs while that count is kept.
        UiFactory.Button("Go", panel, new Vector2(30f, 240f), new Vector2(260f, 52f), "Offer/GO").onClick.AddListener(offer.GoIt);
        UiFactory.Button("Close", panel, new Vector2(310f, 240f), new Vector2(260f, 52f), "Offer/CLOSE", primary: false).onClick.AddListener(offer.Close);
    }

    /// <summary>
    /// Only Show counts as visible; any other state, None included, makes the next press show the
    /// window.
    /// </summary>
    private static void Toggle(ShowController view)
    {
        if (view.CurrentState == StateAnimation.Show)
        {
            view.Hide(false);
        }
        else
        {
            view.Show(false);
        }
    }

    /// <summary>
    /// Any language other than "ru" goes to "ru" first: "en" alternates with "ru", while a third
    /// language is left at the first press and not returned to.
    /// </summary>
    private static void SwitchLanguage() =>
        LocalizationManager.CurrentLanguage = LocalizationManager.CurrentLanguageCode == "ru" ? "en" : "ru";
}
