/*
 * Builds the whole menu tree in code and wires it to the components that run it. Build creates the
 * MenuScene first, and the helpers then put their widgets into its internal fields and attach its
 * methods to the buttons. Panels are made before windows because tree order decides what covers
 * what. Each window helper hands back its window and, where there is one, the control to select
 * first, which Build ties together with the Play button at the end. The texts and numbers set here
 * are mostly placeholders that MenuScene or a window's own component replaces.
 */
using System.Numerics;
using Throng.Engine.Platform;
using Throng.Engine.UI;
using Throng.Game.Frontend.Settings;
using Throng.Game.Online;
using Throng.Game.Progress;
using Throng.Game.Views;
using static Throng.Game.Views.ShowController;

namespace Throng.Game.Frontend.Menu;

/// <summary>
/// Build index 1, the main menu: the profile on the left (level, experience, best score,
/// nickname, the social page), the skin carousel in the middle, play, the leaderboard and the
/// settings on the right, and the rating request, the leaderboard window and the offer as modal windows.
/// </summary>
public static class MenuTemplate
{
    /// <summary>
    /// Rows are 50 units apart, so 8 of them fill 400 units, from 130 to 530 in the panel. The
    /// Close button starts at 560; a ninth row would reach 580 and run into it.
    /// </summary>
    public const int LeaderboardRows = 8;
    /// <summary>
    /// Names generated by MenuScene fit as well: user_99999 has 10 characters.
    /// </summary>
    public const int NicknameLimit = 16;

    private static readonly Color _backdrop = new(0.07f, 0.08f, 0.11f, 1f);
    /// <summary>
    /// The accent colour, mostly transparent, so that a highlighted leaderboard row still shows the
    /// panel behind it.
    /// </summary>
    private static readonly Color _mark = new(UiPalette.Accent.r, UiPalette.Accent.g, UiPalette.Accent.b, 0.22f);

    public static void Build(Scene scene)
    {
        // MenuScene asks the current event system for the top window, to keep the shoulder buttons
        // from turning the carousel behind an open window.
        new GameObject(nameof(EventSystem)).AddComponent<EventSystem>();
        var canvas = UiFactory.Canvas("Menu").transform;
        var background = UiFactory.Stretched("Background", canvas).gameObject.AddComponent<Image>();
        background.color = _backdrop;

        // Must exist before the helpers run, since they fill its fields. MenuScene skips any
        // widget that is null, so a field left unset gives no error, only a part of the menu that
        // never updates.
        var menu = new GameObject(nameof(MenuScene)).AddComponent<MenuScene>();
        UiFactory.Label("Title", canvas, new Vector2(40f, 24f), new Vector2(420f, 64f), "THRONG", 48f, TextAnchor.MiddleLeft, UiPalette.Accent);
        // Starts from the kind kept across scenes, so a player coming back from a match with a
        // gamepad does not see the mouse named first.
        var inputKind = UiFactory.LocalizedLabel("InputKind", canvas, new Vector2(760f, 36f), new Vector2(480f, 40f), InputKindView.Term(InputKindView.Current), 20f, TextAnchor.MiddleRight);
        inputKind.color = UiPalette.MutedText;
        // The view kept with the overlay has no label and only detects; this one has a label to
        // write to as well.
        inputKind.gameObject.AddComponent<InputKindView>()._label = inputKind.GetComponent<LocalizedLabel>();
        // Small, under the actions: the build a player names when reporting a problem.
        UiFactory.Label("Version", canvas, new Vector2(880f, 682f), new Vector2(360f, 24f), $"{BuildStamp.Version} ({BuildStamp.Commit})", 14f, TextAnchor.MiddleRight, UiPalette.MutedText);

        Profile(canvas, menu);
        Carousel(canvas, menu);
        // The windows come last in the tree: a modal dims and covers only what is drawn before it.
        Leaderboard? board = null;
        // The lambda captures the variable and not its present null, so a click after Build finds
        // the leaderboard assigned two lines below. This lets the button be built before the
        // window that must cover it.
        var (play, settings) = Actions(canvas, menu, () => board?.Open());
        var (leaderboard, leaderboardWindow, firstToggle) = LeaderboardWindow(canvas);
        board = leaderboard;
        var (rating, ratingWindow, rate) = RatingWindow(canvas);
        // Without this MenuScene returns early from its rating request and never asks.
        menu._rating = rating;
        var (offer, go) = Offer(canvas);
        // Comes last because it needs both the windows and the Play button, which different
        // helpers make. The settings window names no first control, hence the null.
        FirstSelection.ForWindow(leaderboardWindow, firstToggle, play);
        FirstSelection.ForWindow(settings, null, play);
        FirstSelection.ForWindow(ratingWindow, rate, play);
        FirstSelection.ForWindow(offer, go, play);
    }

    private static void Profile(Transform canvas, MenuScene menu)
    {
        var panel = UiFactory.Panel("Profile", canvas, new Vector2(40f, 110f), new Vector2(380f, 560f)).transform;
        UiFactory.LocalizedLabel("LevelLabel", panel, new Vector2(30f, 24f), new Vector2(200f, 40f), "MainScreen/LEVEL", 26f);
        // The \"1\" shows only until MenuScene.Start writes the real level; the same goes for
        // \"0/80\" and the best score's \"0\" below.
        menu._levelValue = UiFactory.Label("LevelValue", panel, new Vector2(230f, 24f), new Vector2(120f, 40f), "1", 32f, TextAnchor.MiddleRight, UiPalette.Accent);
        var bar = UiFactory.Panel("LevelBar", panel, new Vector2(30f, 76f), new Vector2(320f, 16f), UiPalette.Field);
        var fill = UiFactory.Panel("Fill", bar.transform, Vector2.Zero, new Vector2(320f, 16f), UiPalette.Accent);
        // The fill is as wide as the bar and is cut by fillAmount, which needs the Filled type.
        // MenuScene sets it to xp / need, so 20 of 80 gives 0.25, a quarter of the bar.
        fill.type = ImageType.Filled;
        fill.fillAmount = 0f;
        menu._levelProgress = fill;
        Muted(UiFactory.LocalizedLabel("XpLabel", panel, new Vector2(30f, 100f), new Vector2(180f, 30f), "MainScreen/XP", 18f));
        menu._xpValue = Muted(UiFactory.Label("XpValue", panel, new Vector2(210f, 100f), new Vector2(140f, 30f), "0/80", 18f, TextAnchor.MiddleRight));

        UiFactory.LocalizedLabel("BestLabel", panel, new Vector2(30f, 160f), new Vector2(320f, 34f), "MainScreen/BEST_SCORE", 22f);
        menu._bestScore = UiFactory.Label("BestValue", panel, new Vector2(30f, 196f), new Vector2(320f, 56f), "0", 44f);

        UiFactory.LocalizedLabel("NicknameLabel", panel, new Vector2(30f, 290f), new Vector2(320f, 34f), "MainScreen/NICKNAME", 22f);
        // No listener is attached here: MenuScene.Start puts in the stored name and then adds
        // OnNameEdited itself.
        menu._userName = UiFactory.InputField("Nickname", panel, new Vector2(30f, 328f), new Vector2(320f, 52f), "MainScreen/NICKNAME_PLACEHOLDER", NicknameLimit);

        UiFactory.Button("Social", panel, new Vector2(30f, 476f), new Vector2(320f, 52f), "MainScreen/SOCIAL_BTN", primary: false).onClick.AddListener(menu.ShareFacebook);
    }

    private static void Carousel(Transform canvas, MenuScene menu)
    {
        var frame = UiFactory.Panel("Carousel", canvas, new Vector2(480f, 110f), new Vector2(320f, 560f), UiPalette.PanelLight).transform;
        UiFactory.LocalizedLabel("SkinLabel", frame, new Vector2(0f, 8f), new Vector2(320f, 30f), "MainScreen/SKIN", 18f, TextAnchor.MiddleCenter).color = UiPalette.MutedText;
        // This position and size are provisional, as MenuScene replaces both with the PreviewRect
        // of each skin it shows.
        var preview = UiFactory.Element("SkinPreview", frame, Vector2.Zero, new Vector2(256f, 384f), new Vector2(0.5f, 0f)).gameObject.AddComponent<Image>();
        preview.color = Color.white;
        // The picture is decoration and should not catch the pointer.
        preview.raycastTarget = false;
        menu._skinImage = preview;
        menu._skinName = UiFactory.Label("SkinName", frame, new Vector2(0f, 500f), new Vector2(320f, 44f), string.Empty, 28f, TextAnchor.MiddleCenter);
        // MenuScene looks for this component on the name's own object. With it, a skin that has a
        // translated term shows that; without it, the plain name would be shown for every skin.
        menu._skinName.gameObject.AddComponent<LocalizedLabel>();

        // The arrows hang on the canvas and not on the frame, which spans 480 to 800: this one
        // ends at 472 and the other starts at 808, 8 units clear on either side. NextSkin wraps
        // round at both ends, so neither button ever needs disabling.
        UiFactory.Button("PreviousSkin", canvas, new Vector2(420f, 350f), new Vector2(52f, 84f), "MainScreen/PREVIOUS", primary: false).onClick.AddListener(() => menu.NextSkin(false));
        UiFactory.Button("NextSkin", canvas, new Vector2(808f, 350f), new Vector2(52f, 84f), "MainScreen/NEXT", primary: false).onClick.AddListener(() => menu.NextSkin(true));
    }

    /// <summary>
    /// Takes the leaderboard's opening as a callback because that window does not exist yet when
    /// this runs.
    /// </summary>
    private static (Button Play, Window Settings) Actions(Transform canvas, MenuScene menu, Action openLeaderboard)
    {
        var panel = UiFactory.Panel("Actions", canvas, new Vector2(880f, 110f), new Vector2(360f, 560f)).transform;
        var play = UiFactory.Button("Play", panel, new Vector2(30f, 30f), new Vector2(300f, 100f), MenuScene.PlayTerm);
        play.onClick.AddListener(menu.PlayBtnPress);
        // Relies on the factory putting a Text with a LocalizedLabel below the button; if no Text
        // were found, the next line would throw.
        var playLabel = play.GetComponentInChildren<Text>()!;
        playLabel.fontSize = 40f;
        menu._playLabel = playLabel.GetComponent<LocalizedLabel>();
        play.gameObject.AddComponent<FirstSelection>().Target = play;

        UiFactory.Button("OpenLeaderboard", panel, new Vector2(30f, 170f), new Vector2(300f, 60f), "MainScreen/LEADERBOARD_BTN", primary: false).onClick.AddListener(openLeaderboard);
        // The settings window is added to the canvas after the Actions panel, so it covers it. The
        // button made below still ends up underneath, because it goes into the panel and not after
        // the window.
        var settings = SettingsTemplate.Build(canvas);
        UiFactory.Button("OpenSettings", panel, new Vector2(30f, 250f), new Vector2(300f, 60f), "MainScreen/SETTINGS_BTN", primary: false).onClick.AddListener(settings.Open);
        return (play, settings);
    }

    /// <summary>
    /// The window is only the surface; a separate Leaderboard component gets the window, its fades,
    /// rows and toggles through Configure and runs them.
    /// </summary>
    private static (Leaderboard Board, Window Window, Toggle FirstToggle) LeaderboardWindow(Transform canvas)
    {
        var root = UiFactory.Stretched("LeaderboardWindow", canvas);
        // Switched off before anything is added and left so, which makes the window start closed
        // and keeps its components from running on a half-built tree.
        root.gameObject.SetActive(false);
        var window = root.gameObject.AddComponent<Window>();
        window.closeOnCancel = true;
        var panel = UiFactory.Panel("Panel", root.transform, new Vector2(290f, 40f), new Vector2(700f, 640f), UiPalette.PanelOpaque);
        var fade = panel.gameObject.AddComponent<ShowController>();
        fade.Configure(panel.gameObject.AddComponent<CanvasGroup>(), StateAnimation.Hide, StateAnimation.None, 0.25f, 0.2f, "leaderboard", sendOnShow: true);
        UiFactory.LocalizedLabel("Title", panel.transform, new Vector2(30f, 16f), new Vector2(640f, 50f), "Leaderboard/TITLE", 32f, TextAnchor.MiddleCenter);

        var modes = UiFactory.Element("Modes", panel.transform, new Vector2(30f, 76f), new Vector2(640f, 40f));
        // Covers the three toggles alone, so Leaderboard can treat them as one without touching
        // the rest of the panel.
        var modeGroup = modes.gameObject.AddComponent<CanvasGroup>();
        var toggleGroup = modes.gameObject.AddComponent<ToggleGroup>();
        // Leaderboard receives the toggles in this order, and the first is also the window's first
        // selection, so reordering the terms changes which period each index means.
        string[] terms = ["Leaderboard/WEEK", "Leaderboard/MONTH", "Leaderboard/TOTAL"];
        var toggles = new Toggle[terms.Length];
        for (var i = 0; i < terms.Length; i++)
        {
            // The object is named after the part behind the slash: in \"Leaderboard/WEEK\" the
            // slash is at 11, so the slice from 12 gives \"WEEK\". The toggles start at 0, 215 and
            // 430; at 200 wide they leave gaps of 15 and end at 630, inside the 640 of the strip.
            toggles[i] = UiFactory.Toggle(terms[i][(terms[i].IndexOf('/') + 1)..], modes.transform, new Vector2(i * 215f, 2f), terms[i], isOn: false);
            toggles[i].GetComponent<RectTransform>()!.sizeDelta = new Vector2(200f, 36f);
            toggles[i].group = toggleGroup;
        }

        var content = UiFactory.Element("Content", panel.transform, new Vector2(30f, 130f), new Vector2(640f, LeaderboardRows * 50f));
        // A second fade, for the rows only, so they can be hidden while the title, the toggles and
        // the Close button stay in view.
        var contentFade = content.gameObject.AddComponent<ShowController>();
        contentFade.Configure(content.gameObject.AddComponent<CanvasGroup>(), StateAnimation.Hide, StateAnimation.None, 0.2f, 0.1f);
        var lines = new LederboardLine[LeaderboardRows];
        for (var i = 0; i < LeaderboardRows; i++)
        {
            lines[i] = Line(content.transform, i);
        }

        // Lies over the middle of the rows' area and starts hidden; Leaderboard gets its object to
        // switch it on and off.
        var loading = UiFactory.LocalizedLabel("Loading", panel.transform, new Vector2(30f, 300f), new Vector2(640f, 50f), "Leaderboard/LOADING", 26f, TextAnchor.MiddleCenter);
        loading.gameObject.SetActive(false);
        UiFactory.Button("Close", panel.transform, new Vector2(230f, 560f), new Vector2(240f, 56f), "Common/CLOSE", primary: false).onClick.AddListener(window.Close);

        // The component lives outside the window's tree, because an object under the inactive root
        // would be inactive too while the window is closed.
        var board = new GameObject(nameof(Leaderboard));
        // Held inactive until Configure and PlayerName are set, so the component does not wake up
        // without its parts.
        board.SetActive(false);
        var leaderboard = board.AddComponent<Leaderboard>();
        leaderboard.Configure(new ModalView(window, fade), contentFade, loading.gameObject, lines, toggles, modeGroup);
        // Passed as a function so that a nickname edited on this menu is read when needed, not
        // frozen at its value during Build.
        leaderboard.PlayerName = () => GetOrPush.UserName;
        board.SetActive(true);
        return (leaderboard, window, toggles[0]);
    }

    /// <summary>
    /// Builds one row from its zero-based index: index 0 is \"Line1\" at height 0 and index 7 is
    /// \"Line8\" at 350. Rows are 46 high on a step of 50, which leaves 4 units between them.
    /// </summary>
    private static LederboardLine Line(Transform content, int index)
    {
        var row = UiFactory.Element("Line" + (index + 1), content, new Vector2(0f, index * 50f), new Vector2(640f, 46f));
        // Created before the texts so that it is drawn behind them.
        var mark = UiFactory.Panel("Mark", row.transform, Vector2.Zero, new Vector2(640f, 46f), _mark);
        var place = Muted(UiFactory.Label("Place", row.transform, new Vector2(10f, 0f), new Vector2(50f, 46f), (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 22f, TextAnchor.MiddleRight));
        place.color = UiPalette.MutedText;
        var name = UiFactory.Label("Name", row.transform, new Vector2(80f, 0f), new Vector2(380f, 46f), string.Empty, 22f);
        var score = UiFactory.Label("Score", row.transform, new Vector2(460f, 0f), new Vector2(160f, 46f), string.Empty, 22f, TextAnchor.MiddleRight);
        var line = row.gameObject.AddComponent<LederboardLine>();
        // The place label is not handed over, so its number stays as built; the name, the score
        // and the highlight are what the line can change.
        line.Configure([mark], null, name, score, mark.gameObject);
        // Both start off, so an unfilled row shows neither its number nor a highlight.
        mark.gameObject.SetActive(false);
        row.gameObject.SetActive(false);
        return line;
    }

    /// <summary>
    /// The answers form a grid of two by two: buttons 260 wide at 30 and 310 leave 20 between the
    /// columns. Each answer goes to the dialog, which MenuScene opens with its own callback.
    /// </summary>
    private static (RatingDialog Dialog, Window Window, Button Rate) RatingWindow(Transform canvas)
    {
        var root = UiFactory.Stretched("RatingWindow", canvas);
        root.gameObject.SetActive(false);
        var window = root.gameObject.AddComponent<Window>();
        window.closeOnCancel = true;
        var panel = UiFactory.Panel("Panel", root.transform, new Vector2(340f, 190f), new Vector2(600f, 340f), UiPalette.PanelOpaque).transform;
        UiFactory.LocalizedLabel("Title", panel, new Vector2(30f, 20f), new Vector2(540f, 50f), "Rating/TITLE", 30f, TextAnchor.MiddleCenter);
        var message = UiFactory.LocalizedLabel("Message", panel, new Vector2(30f, 80f), new Vector2(540f, 80f), "Rating/MESSAGE", 20f, TextAnchor.UpperCenter);
        message.wrap = true;

        var dialog = new GameObject(nameof(RatingDialog)).AddComponent<RatingDialog>();
        dialog.Configure(window);
        // Only this button is kept, as the control to select first in the window.
        var rate = AnswerButton(panel, dialog, RatingAnswer.Rate, new Vector2(30f, 180f), "Rating/RATE", primary: true);
        AnswerButton(panel, dialog, RatingAnswer.Feedback, new Vector2(310f, 180f), "Rating/FEEDBACK", primary: false);
        // The one answer after which MenuScene leaves WaitRequestRating set, so the request can
        // return at a later match count on its list.
        AnswerButton(panel, dialog, RatingAnswer.Postpone, new Vector2(30f, 250f), "Rating/POSTPONE", primary: false);
        AnswerButton(panel, dialog, RatingAnswer.Refuse, new Vector2(310f, 250f), "Rating/REFUSE", primary: false);
        return (dialog, window, rate);
    }

    private static Button AnswerButton(Transform panel, RatingDialog dialog, RatingAnswer answer, Vector2 position, string term, bool primary)
    {
        var button = UiFactory.Button(answer.ToString(), panel, position, new Vector2(260f, 52f), term, primary);
        // The lambda captures this call's own parameter, so each button keeps its own answer.
        button.onClick.AddListener(() => dialog.Answer(answer));
        return button;
    }

    private static (Window Window, Button Go) Offer(Transform canvas)
    {
        var windowRoot = UiFactory.Stretched("OfferWindow", canvas);
        windowRoot.gameObject.SetActive(false);
        var window = windowRoot.gameObject.AddComponent<Window>();
        window.closeOnCancel = true;
        var panel = UiFactory.Panel("Panel", windowRoot.transform, new Vector2(340f, 200f), new Vector2(600f, 320f), UiPalette.PanelOpaque).transform;
        // Plain labels without a term, left empty for FacebookOffer, which receives both in
        // Configure.
        var title = UiFactory.Label("Title", panel, new Vector2(30f, 20f), new Vector2(540f, 50f), string.Empty, 30f);
        var message = UiFactory.Label("Message", panel, new Vector2(30f, 80f), new Vector2(540f, 120f), string.Empty, 20f, TextAnchor.UpperLeft);
        message.wrap = true;
        var offer = new GameObject(nameof(FacebookOffer)).AddComponent<FacebookOffer>();
        offer.Configure(window, title, message);
        var go = UiFactory.Button("Go", panel, new Vector2(30f, 240f), new Vector2(260f, 52f), "Offer/GO");
        go.onClick.AddListener(offer.GoIt);
        // Goes through the offer component and not straight to the window, unlike the
        // leaderboard's Close button, so FacebookOffer handles the button itself.
        UiFactory.Button("Close", panel, new Vector2(310f, 240f), new Vector2(260f, 52f), "Offer/CLOSE", primary: false).onClick.AddListener(offer.Close);
        return (window, go);
    }

    /// <summary>
    /// Returns the label it was given, so a label can be created, coloured and assigned in one
    /// expression.
    /// </summary>
    private static Text Muted(Text label)
    {
        label.color = UiPalette.MutedText;
        return label;
    }
}
