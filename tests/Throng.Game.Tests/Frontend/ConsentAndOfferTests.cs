/*
 * Checks the consent panel and the Facebook offer on bare game objects, without loading a scene.
 * The constructor installs the service fixture with the offer switched on and a valid setting; a
 * test that needs other values overwrites them before it builds an offer. Consent and Offer build
 * a fresh object on each call, so calling one twice stands for meeting the panel or the offer
 * again in the same run. Results are read from component state, saved preferences, recorded events
 * and logged warnings.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Throng.Engine.Platform;
using Throng.Engine.Storage;
using Throng.Engine.UI;
using Throng.Game.Core;
using Throng.Game.Frontend;
using Throng.Game.Online;
using Throng.Game.Progress;
using Throng.Game.Tests.Support;
using Throng.Game.Views;
using static Throng.Game.Views.ShowController;

namespace Throng.Game.Tests.Frontend;

public sealed class ConsentAndOfferTests : GameTestBase
{
    /// <summary>
    /// The ab value comes back in the offer's event as ab=b, and Title and Message replace the
    /// game's own translated texts.
    /// </summary>
    private const string Setting = "{\"ab\":\"b\",\"Title\":\"Join us\",\"Message\":\"New skins every week\"}";
    private readonly FrontendFixture _services = new();

    public ConsentAndOfferTests()
    {
        _services.Install();
        _services[FacebookOffer.IsFacebookOfferKey] = "true";
        _services[FacebookOffer.FacebookOfferSettingKey] = Setting;
    }

    [Fact]
    public void ConsentIsAskedUntilAnsweredUnlessDebugging()
    {
        Assert.Equal(StateAnimation.Show, Consent().CurrentState);
        // This is a second panel, not the one checked above; it too is built while the question is
        // still unanswered.
        Consent().GetComponent<GDPR_view>()!.Agree();
        Assert.Equal(1, GetOrPush.GDPR_consent);
        // Opens a separate store on the folder, so the answer must already have reached the disk
        // and not just memory.
        Assert.Equal(1, PreferenceStore.InFolder(Folder.Path).GetInt(GetOrPush.GDPR_consentKey));

        Assert.Equal(StateAnimation.Hide, Consent().CurrentState);
        // With IsDebug set the panel shows even though an answer is stored.
        Assert.Equal(StateAnimation.Show, Consent(debug: true).CurrentState);

        Consent(debug: true).GetComponent<GDPR_view>()!.Close();
        Assert.Equal(0, GetOrPush.GDPR_consent);
        Assert.Equal(0, PreferenceStore.InFolder(Folder.Path).GetInt(GetOrPush.GDPR_consentKey));
        // A refusal, stored as 0, counts as an answer as well, so the panel stays hidden.
        Assert.Equal(StateAnimation.Hide, Consent().CurrentState);
    }

    /// <summary>
    /// The first event is sent before the answer and is recorded in both cases; the second is
    /// recorded only after agreement.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "to_facebook", "show_view" })]
    [InlineData(false, new[] { "to_facebook" })]
    public void NoThanksStopsEveryAnalyticsStreamFromThenOn(bool agree, string[] recorded)
    {
        // The run's own three streams, not the fixture's recorders.
        var streams = ServiceClients.Analytics;
        var events = new EventGenerator(streams.AttributionService, streams.EngineAnalytics, new StreamSender(streams.AnalyticsService));
        events.Push("to_facebook");

        var consent = Consent().GetComponent<GDPR_view>()!;
        if (agree)
        {
            consent.Agree();
        }
        else
        {
            consent.Close();
        }

        events.Clear();
        events.AddParam(ViewParam, "menu").Push(ShowViewEvent);
        // The files are read straight afterwards, so whatever the streams still hold must be
        // written out first.
        streams.FlushAll();

        // Each stream writes one JSON object per line, and all of them must hold exactly these
        // events in this order.
        Assert.All(streams.All, stream => Assert.Equal(recorded, File.ReadAllLines(stream.Path).Select(line => JsonNode.Parse(line)!["event"]!.GetValue<string>())));
    }

    [Fact]
    public void TheOfferShowsAfterASecondAtMostOncePerRun()
    {
        var (first, window, title) = Offer();
        // The offer is still closed after 30 frames and open after 70, so its delay ends between
        // the two.
        Host.RunFrames(30);
        Assert.False(window.isOpen);

        Host.RunFrames(40);
        Assert.True(window.isOpen);
        Assert.Equal("Join us", title.text);
        // Opening uses up one of the three showings a new player starts with.
        Assert.Equal(2, FacebookOffer.CountLeftShow);

        first.Close();
        Assert.Equal(["facebook_offer(is_open=False,ab=b)"], _services.EngineEvents);
        // A second offer in the same run stays closed well past the delay and uses up no showing.
        var (_, again, _) = Offer();
        Host.RunFrames(90);
        Assert.False(again.isOpen);
        Assert.Equal(2, FacebookOffer.CountLeftShow);
    }

    [Fact]
    public void AcceptingStopsTheOfferForGoodAndOpensOnlyTheConfiguredPage()
    {
        var opened = new List<string>();
        // Takes the place of the real browser, so accepting only adds the address to the list.
        BrowserPages.opener = new RecordingOpener(opened);
        ServiceSettings.SocialPageUrl = "https://example.org/throng";
        // A single showing left is still enough for the window to open.
        GetOrPush.CountLeftShow = 1;
        var (offer, window, _) = Offer();
        Host.RunFrames(70);
        Assert.True(window.isOpen);

        offer.GoIt();

        Assert.Equal(0, FacebookOffer.CountLeftShow);
        Assert.False(window.isOpen);
        Assert.Equal(["https://example.org/throng"], opened);
        Assert.Equal(["facebook_offer(is_open=True,ab=b)"], _services.EngineEvents);
    }

    /// <summary>
    /// An object without ab still opens and reports its variant as not_found. An array or text that
    /// is not JSON skips the offer, logs one warning and leaves the count at 3.
    /// </summary>
    [Theory]
    [InlineData("{\"Title\":\"t\"}", true, "not_found")]
    [InlineData("[1, 2]", false, "not_found")]
    [InlineData("not json", false, "not_found")]
    public void TheSettingDecidesTheVariantOrSkipsTheOffer(string setting, bool opens, string ab)
    {
        _services[FacebookOffer.FacebookOfferSettingKey] = setting;
        var (offer, window, _) = Offer();
        Host.RunFrames(70);

        Assert.Equal(opens, window.isOpen);
        Assert.Equal(ab, offer.AbVariant);
        Assert.Equal(opens ? 2 : 3, FacebookOffer.CountLeftShow);
        Assert.Equal(opens ? 0 : 1, LogSink.Warnings.Count(w => w.StartsWith("FacebookOffer::", StringComparison.Ordinal)));
    }

    /// <summary>
    /// A null setting stands for the shipped default. The first two rows carry no text of their
    /// own, so the title follows the language; in the last row the server's title stays in Russian
    /// after the switch to English.
    /// </summary>
    [Theory]
    [InlineData(null, "Присоединяйтесь!", "Заходите на нашу страницу за новостями и обновлениями.", "Join us!")]
    [InlineData("{\"ab\":\"b\"}", "Присоединяйтесь!", "Заходите на нашу страницу за новостями и обновлениями.", "Join us!")]
    [InlineData("{\"ab\":\"b\",\"Title\":\"Вступай\",\"Message\":\"Скины\"}", "Вступай", "Скины", "Вступай")]
    public void TheOfferSpeaksThePlayersLanguageUnlessTheServerGaveItsOwnText(string? setting, string title, string message, string englishTitle)
    {
        _services[FacebookOffer.FacebookOfferSettingKey] = setting ?? ShippedDefault(FacebookOffer.FacebookOfferSettingKey);
        LocalizationManager.CurrentLanguage = "ru";
        var (_, window, titleLabel) = Offer();
        Host.RunFrames(70);
        Assert.True(window.isOpen);

        Assert.Equal((title, message), (titleLabel.text, window.transform.Find("message")!.GetComponent<Text>()!.text));

        LocalizationManager.CurrentLanguage = "en";
        // The language changes while the window is open, so the label has to update without being
        // opened again.
        Assert.Equal(englishTitle, titleLabel.text);
    }

    [Fact]
    public void TheRemoteSwitchOrAnEmptyCountSkipTheOfferSilently()
    {
        _services[FacebookOffer.IsFacebookOfferKey] = "false";
        var (_, window, _) = Offer();
        // An allowed offer is open by 70 frames, so a closed window here means it was skipped and
        // is not merely waiting.
        Host.RunFrames(70);
        Assert.False(window.isOpen);

        _services[FacebookOffer.IsFacebookOfferKey] = "true";
        GetOrPush.CountLeftShow = 0;
        var (_, second, _) = Offer();
        Host.RunFrames(70);
        Assert.False(second.isOpen);
        Assert.Empty(LogSink.Warnings);
    }

    /// <summary>
    /// Reads the default out of the app.json that ships with the game, so the test follows the real
    /// content. Entries that are not a FirebaseModule are dropped, and Single throws unless exactly
    /// one remains.
    /// </summary>
    private static string ShippedDefault(string key)
    {
        var app = AppRecordSerializer.Deserialize(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Content", "app.json")), out _)!;
        var services = app.Constructors.Select(c => (c.Constructor as DefaultConstructor)?._module).OfType<FirebaseModule>().Single();
        return (string)services.Configs.DefValues[key].GetValue();
    }

    private static ShowController Consent(bool debug = false)
    {
        var gameObject = new GameObject("consent");
        // The object stays inactive until Configure and IsDebug are set, so the components start
        // with their settings in place.
        gameObject.SetActive(false);
        var show = gameObject.AddComponent<ShowController>();
        show.Configure(gameObject.AddComponent<CanvasGroup>(), StateAnimation.None, StateAnimation.None, 0.2f, 0.2f);
        gameObject.AddComponent<GDPR_view>().IsDebug = debug;
        gameObject.SetActive(true);
        return show;
    }

    /// <summary>
    /// Returns before any frame has run; the caller runs the frames that let the delay pass.
    /// </summary>
    private static (FacebookOffer Offer, Window Window, Text Title) Offer()
    {
        var windowObject = new GameObject("offer window");
        windowObject.SetActive(false);
        var window = windowObject.AddComponent<Window>();
        var title = Label("title", windowObject.transform);
        var message = Label("message", windowObject.transform);
        var offer = new GameObject("offer").AddComponent<FacebookOffer>();
        offer.Configure(window, title, message);
        return (offer, window, title);
    }

    /// <summary>
    /// The name matters: a test finds the message label by it under the window.
    /// </summary>
    private static Text Label(string name, Transform parent)
    {
        var label = new GameObject(name);
        label.transform.SetParent(parent);
        label.AddComponent<RectTransform>();
        return label.AddComponent<Text>();
    }

    /// <summary>
    /// Lets an EventGenerator write straight to a run's analytics stream by passing the key and
    /// parameters on unchanged.
    /// </summary>
    private sealed class StreamSender(IAnalyticsReceiver stream) : IAnalyticsEventSender
    {
        public void SendEvent(string key, AnalyticsParameter[] parameters) => stream.Send(key, parameters);
    }

    private sealed class RecordingOpener(List<string> opened) : IBrowserOpener
    {
        /// <summary>
        /// Keeps only the last argument, which is where the address is, whatever command and
        /// options come before it.
        /// </summary>
        public void Launch(ProcessStartInfo start) => opened.Add(start.ArgumentList[^1]);
    }
}
