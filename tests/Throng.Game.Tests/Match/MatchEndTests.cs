/*
 * Checks the moment a match ends: the order of the end event, the switching off of the players and
 * the opening of the results, then where the screen sits and what it shows. The constructor fills
 * the table and begins a one-second match, so each test only has to run FrameRate frames to reach
 * the end.
 */
using Throng.Engine.UI;
using Throng.Game.Core;
using Throng.Game.Match;
using Throng.Game.Tests.World;

namespace Throng.Game.Tests.Match;

public sealed class MatchEndTests : MatchTestBase
{
    private readonly Team _bolt = NewTeam("Bolt");
    private readonly Team _nova = NewTeam("Nova");
    private readonly Team _idle = NewTeam("Idle");

    public MatchEndTests()
        : base(timeMatch: 1)
    {
        // Nova is the human's team but not the winner, so the screen's own figures must be 730 and
        // 12, not Bolt's 900 and 30.
        Players.Players[0] = new FakeLeader(_bolt, 0) { Score = 900, TeamSize = 30 };
        Players.Players[2] = new FakeLeader(_nova, 2) { Score = 730, TeamSize = 12 };
        Players.PlayerTeam = "Nova";
        StartModules();
        Match.BeginMatch();
        // Entered lowest first, so the expected rows can only come from ranking, not from entry
        // order.
        Match.UpdateScore(_idle, 0, false);
        Match.UpdateScore(_nova, 730, false);
        Match.UpdateScore(_bolt, 900, false);
    }

    [Fact]
    public void TheEndRaisesTheEventBeforeThePlayersAreSwitchedOffAndTheResultsOpen()
    {
        (int SwitchedOff, int Screens)? seen = null;
        // Starts as null, so the comparison with (0, 0) also fails if the event is never raised.
        Match.OnMathEnd += () => seen = (Players.SwitchedOff, ResultScreens().Length);

        Host.RunFrames(FrameRate);

        Assert.Equal((0, 0), seen);
        Assert.Equal(1, Players.SwitchedOff);
    }

    [Fact]
    public void TheResultsOpenUnderTheInterfaceRootWithTheRankingAndTheHumanLeadersScoreAndCrowd()
    {
        Host.RunFrames(FrameRate);

        var screen = Assert.Single(ResultScreens());
        Assert.Equal(ResultsTemplate.Name, screen.gameObject.name);
        Assert.Same(RootUI.transform, screen.transform.parent);
        Assert.Equal(["1 Bolt 900", "2 Nova 730", "3 Idle 0"], Rows(screen));
        Assert.Equal(("730", "12"), (screen._scoreValue!.text, screen._teamSizeValue!.text));
    }

    [Fact]
    public void WithoutAnInterfaceRootTheResultsStillOpen()
    {
        // Takes away the tag but keeps the object, so the screen must open outside RootUI and is
        // looked for in the whole scene.
        RootUI.tag = "Untagged";

        Host.RunFrames(FrameRate);

        Assert.Empty(ResultScreens());
        Assert.Single(GameObject.FindObjectsOfType<GameResult>());
    }

    internal static string[] Rows(GameResult screen) =>
        screen._lines.Where(l => l.gameObject.activeSelf).Select(l => $"{l._rankLabel!.text} {l._nameLabel!.text} {l._scoreLabel!.text}").ToArray();
}
