/*
 * Checks how crowd sizes are sampled into a history during a match and how the chart turns that
 * history into bars. The constructor sets up teams and leaders, and a test changes the leaders'
 * TeamSize before a row is taken, either by running match frames or through the History helper.
 * CrowdChart.Bars then computes bars from a history and a plot size, and Plot puts them on the
 * screen as images, which are compared in drawing order.
 */
using System.Numerics;
using Throng.Engine.UI;
using Throng.Game.Core;
using Throng.Game.Match;
using Throng.Game.Tests.World;
using Bar = Throng.Game.Match.CrowdChart.Bar;

namespace Throng.Game.Tests.Match;

public sealed class CrowdChartTests : MatchTestBase
{
    private readonly Team _bolt = new("Bolt", Color.red, Color.red);
    private readonly Team _idle = new("Idle", Color.green, Color.green);
    private readonly Team _nova = new("Nova", Color.blue, Color.blue);
    private readonly FakeLeader _boltLeader;
    private readonly FakeLeader _novaLeader;

    /// <summary>
    /// Idle is listed as team 1 but gets no leader in slot 1, so its crowd reads 0 and it counts as
    /// not played. The number given to a leader matches both its slot and its team's place in
    /// Teams.
    /// </summary>
    public CrowdChartTests()
    {
        Players.Teams.AddRange([_bolt, _idle, _nova]);
        _boltLeader = new FakeLeader(_bolt, 0);
        _novaLeader = new FakeLeader(_nova, 2);
        Players.Players[0] = _boltLeader;
        Players.Players[2] = _novaLeader;
        Players.PlayerTeam = "Nova";
    }

    [Fact]
    public void AMatchTakesARowAtItsFirstFrameEverySecondAndAtTheEndAndTheResultsDrawIt()
    {
        StartModules();
        Match.BeginMatch();
        // The crowd equals the frame number, so a row shows the frame it was taken on: 32 at 1 s,
        // 96 at 3 s.
        for (var frame = 1; frame <= 3 * FrameRate; frame++)
        {
            _boltLeader.TeamSize = frame;
            _novaLeader.TeamSize = 2 * frame;
            Host.RunFrames(1);
        }

        var history = Match.CrowdHistory;
        Assert.Equal([1f / FrameRate, 1f, 2f, 3f], Enumerable.Range(0, history.Count).Select(history.TimeAt));
        Assert.Equal([[1, 0, 2], [32, 0, 64], [64, 0, 128], [96, 0, 192]], Enumerable.Range(0, history.Count).Select(row => Enumerable.Range(0, 3).Select(team => history.CrowdAt(row, team)).ToArray()));
        Assert.Equal([true, false, true], Enumerable.Range(0, 3).Select(history.Played));
        Assert.Equal((192, "Nova"), (history.Peak, history.PlayerTeam));

        var chart = Assert.Single(ResultScreens())._chart!;
        var plotted = Images(chart);
        Assert.Equal(CrowdChart.Bars(history, chart._plot!.sizeDelta).Select(bar => bar.Team == 0 ? Color.red : Color.blue), plotted.Select(image => image.color));
        Assert.Equal(("192", "3"), (chart._peakLabel!.text, chart._secondsLabel!.text));

        // The history is the same object for the next match, so a new start must empty it.
        Match.BeginMatch();
        Assert.Equal(0, history.Count);
    }

    [Fact]
    public void EachPlayedTeamIsASteppedLineFromZeroAtTheBottomToThePeakAtTheTopThePlayersLast()
    {
        Players.PlayerTeam = "Bolt";
        var history = History((0f, 0, 4), (5f, 2, 4), (10f, 4, 0));

        // The line's thickness is taken off the plot first, and y counts down from the top. Bolt,
        // 4 thick, has 98 by 48 left: crowd 2 of peak 4 at 5 s of 10 gives x 49, y 24. Bars are
        // longer by the thickness (49 + 4 = 53) so corners close.
        var bars = CrowdChart.Bars(history, new Vector2(102f, 52f));

        // Nova, 2 thick: flat at the peak, then down to 0 at the right edge.
        // Bolt, the player's, 4 thick and drawn last: two steps up from the bottom.
        Bar[] expected =
        [
            new(2, new(0f, 0f), new(52f, 2f)),
            new(2, new(50f, 0f), new(52f, 2f)),
            new(2, new(100f, 0f), new(2f, 52f)),
            new(0, new(0f, 48f), new(53f, 4f)),
            new(0, new(49f, 24f), new(4f, 28f)),
            new(0, new(49f, 24f), new(53f, 4f)),
            new(0, new(98f, 0f), new(4f, 28f)),
        ];
        Assert.Equal(expected, bars);
    }

    [Fact]
    public void ALongMatchIsThinnedAndAReplotReplacesTheBars()
    {
        var history = History([.. Enumerable.Range(0, 200).Select(i => ((float)i, i % 7, 3))]);
        var size = new Vector2(300f, 100f);

        var bars = CrowdChart.Bars(history, size);

        // Joining n points takes n - 1 flat bars and at most n - 1 upright ones, as equal
        // neighbours need no step.
        Assert.InRange(bars.Count(bar => bar.Team == 0), CrowdChart.MaxPoints, 2 * (CrowdChart.MaxPoints - 1));
        // Thinning must keep the last row, or the line would stop short of the right edge.
        Assert.Equal(size.X, bars.Where(bar => bar.Team == 0).Max(bar => bar.Position.X + bar.Size.X));

        var chart = Resources.Load<Prefab>(ResultsTemplate.Name)!.Instantiate(RootUI.transform).GetComponent<GameResult>()!._chart!;
        chart.Plot(history);
        var first = Images(chart).Length;
        chart.Plot(history);
        Host.RunFrames(1);
        Assert.Equal(first, Images(chart).Length);
    }

    private static Image[] Images(CrowdChart chart) => chart._plot!.gameObject.GetComponentsInChildren<Image>();

    // Rows of Bolt's and Nova's crowds, taken by the history itself from the stand-in leaders.
    private CrowdHistory History(params (float Time, int Bolt, int Nova)[] rows)
    {
        var history = new CrowdHistory();
        foreach (var (time, bolt, nova) in rows)
        {
            _boltLeader.TeamSize = bolt;
            _novaLeader.TeamSize = nova;
            history.Sample(time, Players);
        }

        return history;
    }
}
