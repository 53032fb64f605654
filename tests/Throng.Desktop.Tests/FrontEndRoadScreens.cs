namespace Throng.Desktop.Tests;

/// <summary>
/// What the roads through the front end share: the log lines they wait for, the match played
/// on the way, and where the layout puts each screen's parts in the pictures taken of them.
/// </summary>
public static class FrontEndRoadScreens
{
    public const string ConsentAsked = "LoadingController::Start() waiting for the consent answer";
    public const string MenuShown = "LoadingController::LoadScene() scene 1 is shown";
    public const string OfferShown = "FacebookOffer::Start() the offer is shown";
    public const string MatchShown = "LoadingController::LoadScene() scene 2 is shown";
    public const string ResultsShown = "GameResult::Show() the results are shown";
    public const string BoardOfOne = "Leaderboard::Request() 1 lines for Week";

    // The results grow their level bar and crowd lines a little after the window has faded in.
    public const float ResultsSettle = 0.8f;

    /// <summary>Pictures of the match once the loading overlay has gone, and of the results once they have settled.</summary>
    public static (string Match, string Results) PlayTheMatch(FrontEndRoad road)
    {
        road.WaitFor(MatchShown);
        var match = road.Shot("match");
        road.WaitFor(ResultsShown, settleSeconds: ResultsSettle);
        return (match, road.Shot("results"));
    }

    public static void CheckScreens(string language, string consent, string offer, string menuBefore, string menu, string match, string results, string board)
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

        // A blank or one-colour picture fails; a leader starting on an open plaza shows mostly street, and passes.
        Assert.True(FrontEndRoad.Crop(match, 0, 0, 1280, 720).MostCommonShare() < 0.8, "the match does not look like a town");
        Assert.True(Orange(FrontEndRoad.Crop(results, 500, 614, 80, 48)) > 0.7, "the results' return button is not where the layout puts it");
        var home = InkWidth(FrontEndRoad.Crop(results, 482, 612, 316, 52));
        Assert.True(home > 30, $"the return button's label is {home} pixels wide");
        CheckBoard(board);
    }

    // The player alone on a fresh server: the first row is theirs and marked, the second empty.
    public static void CheckBoard(string board)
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
