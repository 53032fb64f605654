using static Throng.Desktop.Tests.FrontEndRoadScreens;

namespace Throng.Desktop.Tests;

/// <summary>
/// The whole road in a real window, driven by the mouse alone in English: start-up, consent, the
/// social offer, the menu (nickname, skin), a short match, the results, the menu again and the
/// leaderboard with the score just made on the embedded server. Every screen is photographed and
/// checked where the layout puts its parts. Each road is a class of its own, so the three run side by side.
/// </summary>
public sealed class FrontEndRoadMouseTests
{
    [UiInputFact]
    public void TheRoadWithTheMouseInEnglish()
    {
        using var road = new FrontEndRoad("en");
        road.WaitFor(ConsentAsked);
        var consent = road.Shot("consent");
        road.Click(500, 486);

        road.WaitFor(OfferShown);
        var offer = road.Shot("offer");
        road.Click(780, 466);
        var menuBefore = road.Shot("menu-first");
        road.Click(230, 464);
        road.Type("Rook");
        road.Key("Return");
        road.Click(834, 392);
        var menu = road.Shot("menu");
        road.Click(1060, 190);

        var (match, results) = PlayTheMatch(road);
        road.Click(640, 638);
        road.WaitFor(MenuShown, 2);
        road.Click(1060, 310);
        road.WaitFor(BoardOfOne);
        var board = road.Shot("leaderboard");
        road.Click(640, 628);
        var stored = road.Quit();

        CheckScreens("en", consent, offer, menuBefore, menu, match, results, board);
        Assert.Equal("Rook", stored.GetString("UserName"));
        Assert.Equal("Runner", stored.GetString("SelectSkin"));
        Assert.Equal(1, stored.GetInt("PlayGames"));
    }
}
