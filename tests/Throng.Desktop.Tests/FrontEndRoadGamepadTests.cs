using static Throng.Desktop.Tests.FrontEndRoadScreens;

namespace Throng.Desktop.Tests;

/// <summary>The whole road (see <see cref="FrontEndRoadMouseTests"/>) with a scripted gamepad alone.</summary>
public sealed class FrontEndRoadGamepadTests
{
    [UiInputFact]
    public void TheRoadWithAScriptedGamepadAlone()
    {
        using var road = new FrontEndRoad("en", gamepad: true);
        road.WaitFor(ConsentAsked);
        road.Pad("South");
        road.WaitFor(OfferShown);
        road.Pad("East");
        road.Pad("RightShoulder");
        road.Pad("South");

        road.WaitFor(ResultsShown, settleSeconds: ResultsSettle);
        road.Pad("South");
        road.WaitFor(MenuShown, 2);
        road.Pad("DpadDown");
        road.Pad("South");
        road.WaitFor(BoardOfOne);
        var board = road.Shot("leaderboard-gamepad");
        road.Pad("East");
        var stored = road.Quit();

        // Nobody typed a name, so play gave the player one.
        Assert.Matches("^user_[0-9]{1,5}$", stored.GetString("UserName"));
        Assert.Equal("Runner", stored.GetString("SelectSkin"));
        CheckBoard(board);
    }
}
