namespace Throng.Desktop.Tests;

/// <summary>
/// The whole road in a real window, driven only by real input: start-up, consent, the social
/// offer, the menu (nickname, skin), a short match, the results, the menu again and the
/// leaderboard with the score just made on the embedded server. Once with the mouse in English,
/// once with the keyboard alone in Russian, once with a scripted gamepad alone; every screen is
/// photographed and checked where the layout puts its parts.
/// </summary>
public sealed class FrontEndRoadTests
{
    private const string MenuShown = "LoadingController::LoadScene() scene 1 is shown";
    private const string OfferShown = "FacebookOffer::Start() the offer is shown";
    private const string MatchStarted = "GameScene::StartComplete()";
    private const string ResultsShown = "GameResult::Show() the results are shown";
    private const string BoardOfOne = "Leaderboard::Request() 1 lines for Week";

    [UiInputFact]
    public void TheRoadWithTheMouseInEnglish()
    {
        using var road = new FrontEndRoad("en");
        road.WaitFor("LoadingController::Start() waiting for the consent answer");
        var consent = road.Shot("consent");
        road.Click(500, 486);

        road.WaitFor(OfferShown, settleSeconds: 0.5);
        var offer = road.Shot("offer");
        road.Click(780, 466);
        var menuBefore = road.Shot("menu-first");
        road.Click(230, 464);
        road.Send("type --delay 120 Rook");
        road.Key("Return");
        road.Click(834, 392);
        var menu = road.Shot("menu");
        road.Click(1060, 190);

        var (match, results) = PlayTheMatch(road);
        road.Click(640, 638);
        road.WaitFor(MenuShown, 2);
        road.Click(1060, 310);
        road.WaitFor(BoardOfOne, settleSeconds: 0.6);
        var board = road.Shot("leaderboard");
        road.Click(640, 628);
        var stored = road.Quit();

        CheckScreens("en", consent, offer, menuBefore, menu, match, results, board);
        Assert.Equal("Rook", stored.GetString("UserName"));
        Assert.Equal("Runner", stored.GetString("SelectSkin"));
        Assert.Equal(1, stored.GetInt("PlayGames"));
    }

    [UiInputFact]
    public void TheRoadWithTheKeyboardAloneInRussian()
    {
        using var road = new FrontEndRoad("ru");
        road.WaitFor("LoadingController::Start() waiting for the consent answer");
        var consent = road.Shot("consent");
        road.Key("Return");

        road.WaitFor(OfferShown, settleSeconds: 0.5);
        var offer = road.Shot("offer");
        road.Key("Escape");
        var menuBefore = road.Shot("menu-first");

        // The focus is back on Play: one step back is the carousel's right arrow, three more the nickname.
        road.Key("shift+Tab");
        road.Key("Return");
        road.Key("shift+Tab", 3);
        road.Send("type --delay 120 Kira");
        road.Key("Tab", 4);
        var menu = road.Shot("menu");
        road.Key("Return");

        var (match, results) = PlayTheMatch(road);
        road.Key("Return");
        road.WaitFor(MenuShown, 2);
        road.Key("Tab");
        road.Key("Return");
        road.WaitFor(BoardOfOne, settleSeconds: 0.6);
        var board = road.Shot("leaderboard");
        road.Key("Escape");
        var stored = road.Quit();

        CheckScreens("ru", consent, offer, menuBefore, menu, match, results, board);
        Assert.Equal("Kira", stored.GetString("UserName"));
        Assert.Equal("Runner", stored.GetString("SelectSkin"));
    }

    [UiInputFact]
    public void TheRoadWithAScriptedGamepadAlone()
    {
        using var road = new FrontEndRoad("en", gamepad: true);
        road.WaitFor("LoadingController::Start() waiting for the consent answer");
        road.Pad("South");
        road.WaitFor(OfferShown, settleSeconds: 0.5);
        road.Pad("East");
        road.Pad("RightShoulder");
        road.Pad("South");

        road.WaitFor(ResultsShown, settleSeconds: 0.8);
        road.Pad("South");
        road.WaitFor(MenuShown, 2);
        road.Pad("DpadDown");
        road.Pad("South");
        road.WaitFor(BoardOfOne, settleSeconds: 0.6);
        var board = road.Shot("leaderboard-gamepad");
        road.Pad("East");
        var stored = road.Quit();

        // Nobody typed a name, so play gave the player one.
        Assert.Matches("^user_[0-9]{1,5}$", stored.GetString("UserName"));
        Assert.Equal("Runner", stored.GetString("SelectSkin"));
        CheckBoard(board);
    }

    private static (string Match, string Results) PlayTheMatch(FrontEndRoad road)
    {
        road.WaitFor(MatchStarted, settleSeconds: 2);
        var match = road.Shot("match");
        road.WaitFor(ResultsShown, settleSeconds: 0.8);
        return (match, road.Shot("results"));
    }

    private static void CheckScreens(string language, string consent, string offer, string menuBefore, string menu, string match, string results, string board)
    {
        Assert.True(Orange(FrontEndRoad.Crop(consent, 380, 466, 240, 40)) > 0.7, "the consent's Agree button is not where the layout puts it");
        Assert.True(Orange(FrontEndRoad.Crop(offer, 380, 446, 240, 40)) > 0.7, "the offer's Go button is not where the layout puts it");
        Assert.True(Orange(FrontEndRoad.Crop(menu, 915, 145, 290, 90)) > 0.5, "the Play button is not where the layout puts it");

        // The typed nickname is drawn in the text colour where the placeholder was muted.
        var typed = Bright(FrontEndRoad.Crop(menu, 80, 446, 290, 36));
        var empty = Bright(FrontEndRoad.Crop(menuBefore, 80, 446, 290, 36));
        Assert.True(typed > 0.003 && empty < 0.0005, $"nickname text pixels: {typed:P2} typed, {empty:P2} before");
        Assert.True(FrontEndRoad.Crop(menu, 500, 160, 280, 440).DifferingShare(FrontEndRoad.Crop(menuBefore, 500, 160, 280, 440)) > 0.05, "the skin preview did not change");

        // "PLAY" is four letters, "ИГРАТЬ" six: the label's width tells which language is drawn.
        var play = InkWidth(FrontEndRoad.Crop(menu, 915, 145, 290, 90));
        Assert.True(language == "en" ? play is > 40 and < 110 : play is > 120 and < 250, $"the Play label is {play} pixels wide in {language}");

        Assert.True(FrontEndRoad.Crop(match, 0, 0, 1280, 720).MostCommonShare() < 0.6, "the match does not look like a town");
        Assert.True(Orange(FrontEndRoad.Crop(results, 500, 614, 80, 48)) > 0.7, "the results' return button is not where the layout puts it");
        var home = InkWidth(FrontEndRoad.Crop(results, 482, 612, 316, 52));
        Assert.True(home > 30, $"the return button's label is {home} pixels wide");
        CheckBoard(board);
    }

    // The player alone on a fresh server: the first row is theirs and marked, the second empty.
    private static void CheckBoard(string board)
    {
        var first = FrontEndRoad.Crop(board, 330, 172, 620, 42);
        var second = FrontEndRoad.Crop(board, 330, 222, 620, 42);
        Assert.True(Warm(first) > 0.5, $"the player's row is not marked: {Warm(first):P0} warm");
        Assert.True(Bright(first) > 0.002, $"the player's row has no text: {Bright(first):P2}");
        Assert.True(Warm(second) < 0.05 && Bright(second) < 0.0005, $"a second row shows although the board has one player: {Warm(second):P2} warm, {Bright(second):P2} text");
    }

    private static double Share(Picture picture, Func<(byte R, byte G, byte B), bool> test)
    {
        var hits = 0;
        for (var y = 0; y < picture.Height; y++)
        {
            for (var x = 0; x < picture.Width; x++)
            {
                hits += test(picture.At(x, y)) ? 1 : 0;
            }
        }

        return hits / (double)(picture.Width * picture.Height);
    }

    private static double Orange(Picture picture) => Share(picture, p => p.R > 200 && p.G is > 110 and < 200 && p.B < 110);

    private static double Bright(Picture picture) => Share(picture, p => p.R > 200 && p.G > 200 && p.B > 200);

    // The accent's faint tint over the dark panel.
    private static double Warm(Picture picture) => Share(picture, p => p.R > p.B + 18 && p.R > p.G + 6 && p.R is > 40 and < 140);

    /// <summary>Columns holding dark ink (a label on an accent button), first to last.</summary>
    private static int InkWidth(Picture picture)
    {
        int first = -1, last = -1;
        for (var x = 0; x < picture.Width; x++)
        {
            for (var y = 0; y < picture.Height; y++)
            {
                var (r, g, b) = picture.At(x, y);
                if (r < 90 && g < 80 && b < 60)
                {
                    first = first < 0 ? x : first;
                    last = x;
                    break;
                }
            }
        }

        return first < 0 ? 0 : last - first + 1;
    }
}
