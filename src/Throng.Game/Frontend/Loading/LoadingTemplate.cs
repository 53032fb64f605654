using System.Numerics;
using Throng.Engine.UI;
using Throng.Game.Frontend.Menu;
using Throng.Game.Views;
using static Throng.Game.Views.ShowController;

namespace Throng.Game.Frontend.Loading;

/// <summary>
/// The start-up scene's interface: the loading overlay (on top of every other canvas, kept for
/// the whole run by its controller) and the one-time consent dialog above it.
/// </summary>
public static class LoadingTemplate
{
    public const int OverlaySortingOrder = 1000;
    public const int ConsentSortingOrder = 1100;
    public const float FadeInSeconds = 0.25f;
    public const float FadeOutSeconds = 0.3f;

    private static readonly Color _backdrop = new(0.07f, 0.08f, 0.11f, 1f);

    /// <summary>The overlay starts shown, so the first scene appears from behind it.</summary>
    public static LoadingController BuildOverlay()
    {
        var canvas = UiFactory.Canvas("LoadingOverlay", OverlaySortingOrder);
        var root = UiFactory.Stretched("Overlay", canvas.transform);
        var backdrop = root.gameObject.AddComponent<Image>();
        backdrop.color = _backdrop;
        UiFactory.Label("Title", root.transform, new Vector2(0f, 260f), new Vector2(1280f, 90f), "THRONG", 72f, TextAnchor.MiddleCenter, UiPalette.Accent);
        UiFactory.LocalizedLabel("Loading", root.transform, new Vector2(0f, 380f), new Vector2(1280f, 40f), "Loading/LOADING", 26f, TextAnchor.MiddleCenter);

        // Kept with the overlay for the whole run, so the input in use is known before the menu shows it.
        root.gameObject.AddComponent<InputKindView>();
        var show = root.gameObject.AddComponent<ShowController>();
        show.Configure(root.gameObject.AddComponent<CanvasGroup>(), StateAnimation.Show, StateAnimation.None, FadeInSeconds, FadeOutSeconds, "loading");
        return root.gameObject.AddComponent<LoadingController>();
    }

    /// <summary>Shown only until the player has answered; the answer is what the loading waits for.</summary>
    public static GDPR_view BuildConsent()
    {
        var canvas = UiFactory.Canvas("Consent", ConsentSortingOrder);
        var dialog = UiFactory.Panel("ConsentDialog", canvas.transform, new Vector2(340f, 180f), new Vector2(600f, 360f), UiPalette.PanelOpaque);
        dialog.gameObject.SetActive(false);
        UiFactory.LocalizedLabel("Title", dialog.transform, new Vector2(30f, 20f), new Vector2(540f, 50f), "Consent/TITLE", 30f);
        var message = UiFactory.LocalizedLabel("Message", dialog.transform, new Vector2(30f, 80f), new Vector2(540f, 170f), "Consent/MESSAGE", 20f, TextAnchor.UpperLeft);
        message.wrap = true;
        var view = dialog.gameObject.AddComponent<ShowController>();
        view.Configure(dialog.gameObject.AddComponent<CanvasGroup>(), StateAnimation.Hide, StateAnimation.None, 0.3f, 0.3f, "consent");
        var consent = dialog.gameObject.AddComponent<GDPR_view>();
        var agree = UiFactory.Button("Agree", dialog.transform, new Vector2(30f, 280f), new Vector2(260f, 52f), "Consent/AGREE");
        agree.onClick.AddListener(consent.Agree);
        UiFactory.Button("Decline", dialog.transform, new Vector2(310f, 280f), new Vector2(260f, 52f), "Consent/CLOSE", primary: false).onClick.AddListener(consent.Close);
        dialog.gameObject.AddComponent<FirstSelection>().Target = agree;
        dialog.gameObject.SetActive(true);
        return consent;
    }
}
