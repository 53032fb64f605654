using static Throng.Desktop.Tests.FrontEndRoadScreens;

namespace Throng.Desktop.Tests;

/// <summary>The whole road (see <see cref="FrontEndRoadMouseTests"/>) with the keyboard alone, in Russian.</summary>
public sealed class FrontEndRoadKeyboardTests
{
    [UiInputFact]
    public void TheRoadWithTheKeyboardAloneInRussian()
    {
        using var road = new FrontEndRoad("ru");
        road.WaitFor(ConsentAsked);
        var consent = road.Shot("consent");
        road.Key("Return");

        road.WaitFor(OfferShown);
        var offer = road.Shot("offer");
        road.Key("Escape");
        var menuBefore = road.Shot("menu-first");

        // The focus is back on Play: one step back is the carousel's right arrow, three more the nickname.
        road.Key("shift+Tab");
        road.Key("Return");
        road.Key("shift+Tab", 3);
        road.Type("Kira");
        road.Key("Tab", 4);
        var menu = road.Shot("menu");
        road.Key("Return");

        var (match, results) = PlayTheMatch(road);
        road.Key("Return");
        road.WaitFor(MenuShown, 2);
        road.Key("Tab");
        road.Key("Return");
        road.WaitFor(BoardOfOne);
        var board = road.Shot("leaderboard");
        road.Key("Escape");
        var stored = road.Quit();

        CheckScreens("ru", consent, offer, menuBefore, menu, match, results, board);
        Assert.Equal("Kira", stored.GetString("UserName"));
        Assert.Equal("Runner", stored.GetString("SelectSkin"));
    }
}
