using System.Collections;
using System.Text.Json;
using Throng.Engine.Platform;
using Throng.Engine.UI;
using Throng.Game.Core;
using Throng.Game.Online;
using Throng.Game.Progress;

namespace Throng.Game.Frontend;

/// <summary>
/// The main menu's invitation to the game's social-network page: at most once per run, a limited
/// number of times in all, and only while remote configuration switches it on. The title and
/// message are the server's when its setting has them, else the game's own in the player's language.
/// </summary>
public sealed class FacebookOffer : Behaviour
{
    public const string OfferEvent = "facebook_offer";
    public const string IsOpenParam = "is_open";
    public const string AbParam = "ab";
    public const string NotFound = "not_found";
    public const string IsFacebookOfferKey = "IsFacebookOffer";
    public const string FacebookOfferSettingKey = "FacebookOfferSetting";
    public const string TitleTerm = "Offer/TITLE";
    public const string MessageTerm = "Offer/MESSAGE";

    /// <summary>
    /// Static, so it outlasts this component: coming back to the menu in the same run does not show
    /// the offer again. A registered reset clears it.
    /// </summary>
    private static bool _isShow;

    internal Window? _facebookOffer;
    internal Text? _title;
    internal Text? _message;
    internal string _abFacebook = NotFound;
    private bool _answered;

    static FacebookOffer() => StaticState.RegisterReset(() => _isShow = false);

    /// <summary>
    /// How many more times the offer may be shown. It is kept in GetOrPush, not here; each showing
    /// takes one, and GoIt sets it to 0.
    /// </summary>
    public static int CountLeftShow
    {
        get => GetOrPush.CountLeftShow;
        set => GetOrPush.CountLeftShow = value;
    }

    /// <summary>True once the offer has been shown in this run.</summary>
    public static bool IsShown => _isShow;

    public string AbVariant => _abFacebook;

    public void Configure(Window window, Text title, Text message)
    {
        _facebookOffer = window;
        _title = title;
        _message = message;

        // Escape or the back button close the window without a button: the offer still counted
        // as shown, so it is reported as not taken, as its close button does.
        window.onClosed.AddListener(() =>
        {
            if (!_answered)
            {
                Report(isOpen: false);
            }
        });
    }

    public void Close()
    {
        Report(isOpen: false);
        _facebookOffer?.Close();
    }

    /// <summary>
    /// Accepting uses up all remaining showings, so ShowWhenDue stops at its first check from then
    /// on. The count, the report and the closing come before the address check, so they happen even
    /// when no page is configured.
    /// </summary>
    public void GoIt()
    {
        CountLeftShow = 0;
        Report(isOpen: true);
        _facebookOffer?.Close();
        var page = ServiceSettings.SocialPageUrl;
        if (string.IsNullOrEmpty(page))
        {
            Log.Warning("FacebookOffer::GoIt() no social page address is configured");
            return;
        }

        BrowserPages.Open(page);
    }

    protected override void Start() => StartCoroutine(ShowWhenDue());

    private IEnumerator ShowWhenDue()
    {
        var end = Time.time + 1f;
        while (Time.time < end)
        {
            yield return null;
        }

        var count = CountLeftShow;
        if (count <= 0 || _isShow)
        {
            yield break;
        }

        var firebase = App.GetModule<IFirebaseModule>();
        if (firebase == null || !firebase.Configs.GetBool(IsFacebookOfferKey))
        {
            yield break;
        }

        if (!TryReadSetting(firebase.Configs.GetString(FacebookOfferSettingKey)))
        {
            yield break;
        }

        _isShow = true;
        CountLeftShow = count - 1;
        Log.Info("FacebookOffer::Start() the offer is shown");
        _answered = false;
        _facebookOffer?.Open();
    }

    /// <summary>
    /// Returns false when the text is malformed or its root is not an object, and the offer is
    /// skipped. Missing fields are no failure: an empty object still gives true, with both texts
    /// from the game's own terms.
    /// </summary>
    private bool TryReadSetting(string json)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"FacebookOffer::Start() \"{FacebookOfferSettingKey}\" is not a JSON object, the offer is skipped");
                return false;
            }

            // Each field falls back by itself, so a server title can stand above the game's own
            // message.
            _abFacebook = ReadString(root, "ab") ?? NotFound;
            SetText(_title, ReadString(root, "Title"), TitleTerm);
            SetText(_message, ReadString(root, "Message"), MessageTerm);
            return true;
        }
        catch (JsonException)
        {
            Log.Warning($"FacebookOffer::Start() \"{FacebookOfferSettingKey}\" is not a JSON object, the offer is skipped");
            return false;
        }
    }

    private void Report(bool isOpen)
    {
        _answered = true;
        App.GetModule<IAnalyticsModule>()?.BeginEvent().AddParam(IsOpenParam, isOpen).AddParam(AbParam, _abFacebook).Push(OfferEvent);
    }

    /// <summary>
    /// A value that is not a string counts as absent, so "ab": 5 is reported as "not_found".
    /// </summary>
    private static string? ReadString(JsonElement root, string name) =>
        root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    /// <summary>A server text is shown as sent; the game's own text is a term, so it follows a language change while shown.</summary>
    private static void SetText(Text? label, string? serverText, string term)
    {
        if (label == null)
        {
            return;
        }

        var localized = label.GetComponent<LocalizedLabel>();
        if (serverText != null)
        {
            // The term is cleared before the server's text is written, so the localizing component
            // no longer holds one to put over it.
            if (localized != null)
            {
                localized.term = string.Empty;
            }

            label.text = serverText;
            return;
        }

        // Reuses the label's localizing component or adds one, and sets the target before the term
        // so that the term has a label to apply to.
        localized ??= label.gameObject.AddComponent<LocalizedLabel>();
        localized.target = label;
        localized.term = term;
    }
}
