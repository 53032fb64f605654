/*
 * Creates the results screen from its prefab for each test, shows it a ranked list of teams and
 * scores, and reads back what Show did. The outcome is looked for in the screen's labels and rows,
 * in the stored Experience and GetOrPush values, and in the recorded analytics events. Stored
 * values have to be set before Show, which builds on them. The player's row is recognised by its
 * score, not by its team, so the score passed to Show decides the place.
 */
using Throng.Engine.Platform;
using Throng.Engine.UI;
using Throng.Game.Core;
using Throng.Game.Match;
using Throng.Game.Progress;

namespace Throng.Game.Tests.Match;

/// <summary>The results screen on its own, with recorded analytics and no game server (its updates give up quietly).</summary>
public sealed class GameResultTests : MatchTestBase
{
    /// <summary>
    /// Ordered from best to worst without repeats, so the score at index place - 1 matches exactly
    /// one row.
    /// </summary>
    private static readonly int[] _sixScores = [900, 730, 500, 320, 150, 40];

    private readonly GameResult _screen;

    public GameResultTests()
    {
        _screen = Resources.Load<Prefab>(ResultsTemplate.Name)!.Instantiate(RootUI.transform).GetComponent<GameResult>()!;
    }

    [Theory]
    [InlineData(2, 2)]
    [InlineData(6, 6)]
    [InlineData(8, 6)]
    [InlineData(0, 0)]
    public void EachPairFillsARowWhileRowsLastAndTheRestAreHidden(int teams, int shown)
    {
        var scores = Enumerable.Range(0, teams).Select(i => Pair(NewTeam("T" + i), 100 - i)).ToArray();
        // With no teams the default pair has a null Key, and the skin is skipped.
        scores.FirstOrDefault().Key?.SetSkin(new Skin("Ninja", null, null, null, default, "icon-ninja"));

        // 99 is the score of T1, so the second row is the one to be highlighted.
        _screen.Show(scores, 99, 4);

        Assert.Equal(Enumerable.Range(0, shown).Select(i => $"{i + 1} T{i} {100 - i}"), MatchEndTests.Rows(_screen));
        Assert.Equal(("99", "4"), (_screen._scoreValue!.text, _screen._teamSizeValue!.text));
        if (shown > 0)
        {
            Assert.Equal("icon-ninja", _screen._lines[0]._avatar!.sprite);
            Assert.Equal([false, true], _screen._lines.Take(2).Select(l => l._highlight!.enabled));
        }
    }

    /// <summary>The place's reward (100, 80, 60, 40, 20, 0), the new level and experience, and what the new level needs (80 × level, 80 for level 1).</summary>
    [Theory]
    [InlineData(6, 1, 1, 70, "1", 100, 2, 10, 160)]
    [InlineData(6, 2, 1, 0, "2", 80, 2, 0, 160)]
    [InlineData(6, 3, 3, 230, "3", 60, 4, 50, 320)]
    [InlineData(6, 6, 2, 150, "6", 0, 2, 150, 160)]
    [InlineData(4, 5, 1, 70, "", 0, 1, 70, 80)]
    public void ThePlayersPlaceIsReportedAndEarnsItsExperienceWithAtMostOneLevel(int rows, int place, int level, int xp, string positions, int gained, int newLevel, int newXp, int need)
    {
        // Removing rows makes a place that is not shown: with 4 rows left, fifth place has no row,
        // so it reports no position and earns nothing.
        _screen._lines.RemoveRange(rows, ResultsTemplate.RowCount - rows);
        Experience.Level = level;
        Experience.Xp = xp;

        // What is left after a level is a remainder, not a difference. At level 1 with 70, first
        // place gives 70 + 100 = 170; 170 modulo 80 is 10, and the level rises by one although 80
        // fits twice. At level 3, 230 + 60 = 290 passes 240 and leaves 50.
        _screen.Show(SixTeams(), _sixScores[place - 1], 12);

        // Parameters demands exactly one match event, so the empty string means that the event was
        // sent without a position, not that it is missing.
        Assert.Equal(positions, string.Join(",", Parameters("position")));
        Assert.Equal((newLevel, newXp), (Experience.Level, Experience.Xp));
        Assert.Equal(($"{newXp} / {need}", $"{newLevel}"), (_screen._xpValue!.text, _screen._levelValue!.text));
        Assert.Equal((float)newXp / need, _screen._levelBar!.fillAmount, 4);
        Assert.Equal(newLevel > level, _screen._levelUp!.activeSelf);
        Assert.Equal($"+{gained}", _screen._xpGained!.text);
    }

    [Fact]
    public void EveryShownRowWithThePlayersScoreCountsAsItsPlace()
    {
        Team[] teams = [NewTeam("A"), NewTeam("B"), NewTeam("C"), NewTeam("D")];

        // Two teams tie on the player's score, so both rows match: one event carries two
        // positions, and both rewards are paid.
        _screen.Show([Pair(teams[0], 900), Pair(teams[1], 500), Pair(teams[2], 500), Pair(teams[3], 100)], 500, 3);

        Assert.Equal([2L, 3L], Parameters("position"));

        // 80 for second place reaches level 2 (remainder 0); 60 for third stays within it.
        Assert.Equal((2, 60), (Experience.Level, Experience.Xp));
        Assert.Equal([false, true, true, false], _screen._lines.Take(4).Select(l => l._highlight!.enabled));
    }

    [Theory]
    [InlineData(0, 500, true, 500)]
    [InlineData(500, 500, false, 500)]
    [InlineData(800, 500, false, 800)]
    public void TheBestScoreIsKeptOnlyWhenBeaten(int stored, int score, bool beaten, int after)
    {
        GetOrPush.BestScore = stored;

        // An equal score does not count as beaten; 500 against a stored 500 leaves the flag off.
        _screen.Show([Pair(NewTeam("A"), score)], score, 1);

        Assert.Equal([beaten ? 1L : 0L], Parameters("new_best_score"));
        Assert.Equal(after, GetOrPush.BestScore);
        Assert.Equal($"{after}", _screen._bestScoreValue!.text);
        Assert.Equal(beaten, _screen._newBest!.activeSelf);
    }

    [Fact]
    public void AScreenShownTwiceRecordsTheMatchOnceWithEveryParameterInOrder()
    {
        GetOrPush.SelectSkin = "Ninja";

        _screen.Show(SixTeams(), 500, 12);
        // A second run of the rewards would show up below: 60 + 60 = 120 would give level 2 with
        // 40 left, and 500 would no longer beat the stored best.
        _screen.Show(SixTeams(), 500, 12);

        Assert.Equal(["complete_match(new_best_score=1,position=3,team_size=12,score=500,skin=Ninja)"], Analytics.ServiceEvents());
        // The attribution service receives the flag as the text True, while the analytics service
        // gets it as 1.
        Assert.Equal("True", Analytics.Attribution.Last.Parameters.Single(p => p.Name == "new_best_score").Text);
        Assert.Equal((1, 60), (Experience.Level, Experience.Xp));
        Assert.Equal("+60", _screen._xpGained!.text);
        Assert.True(_screen._newBest!.activeSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheReturnButtonReportsMatchToHomeThenGoesHome(bool homeSet)
    {
        var trips = 0;
        string[]? eventsOnTheWay = null;
        if (homeSet)
        {
            // The screen already exists here, so the button has to look up the static Transitions
            // when it is pressed.
            GameResult.Transitions = new RecordingTransitions(() =>
            {
                trips++;
                // Copies the events at the moment of leaving, which proves that the report was
                // made before the scene change. It stays null when no trip happens.
                eventsOnTheWay = Analytics.ServiceEvents();
            });
        }

        Button("ToHome").onClick.Invoke();

        Assert.Equal(["match_to_home()"], Analytics.ServiceEvents());
        Assert.Equal(homeSet ? 1 : 0, trips);
        Assert.Equal(homeSet ? ["match_to_home()"] : null, eventsOnTheWay);
        Assert.Equal(homeSet ? [] : ["GameResult::ToHome() nowhere to go: no home scene is set"], LogSink.Warnings);
    }

    [Theory]
    [InlineData("en", "To menu")]
    [InlineData("ru", "В меню")]
    public void EveryTextOfTheScreenIsInBothLanguages(string language, string home)
    {
        // The language changes after the screen was created, so its labels must follow the change.
        LocalizationManager.CurrentLanguage = language;

        // The argument true takes in labels on inactive objects, so texts hidden at first are
        // checked as well.
        var terms = _screen.gameObject.GetComponentsInChildren<LocalizedLabel>(true);
        Assert.All(terms, label => Assert.True(LocalizationManager.TryGetTranslation(label.term, out _), $"{label.term} missing in {language}"));
        Assert.Equal(home, Button("ToHome").gameObject.GetComponentsInChildren<Text>()[0].text);
        Assert.Empty(LogSink.Warnings);
    }

    private static KeyValuePair<Team, int> Pair(Team team, int score) => new(team, score);

    private static KeyValuePair<Team, int>[] SixTeams() =>
        [.. _sixScores.Select((score, i) => Pair(NewTeam("T" + i), score))];

    // The analytics service gets whole numbers and booleans as 64-bit integers.
    private long[] Parameters(string name) =>
        [.. Analytics.Service.Events.Single(e => e.Name == GameResult.CompleteMatchEvent).Parameters.Where(p => p.Name == name).Select(p => p.Integer)];

    /// <summary>
    /// Finds a button on an active object by its object's name, and fails if there is none or more
    /// than one.
    /// </summary>
    private Button Button(string name) => _screen.gameObject.GetComponentsInChildren<Button>().Single(b => b.gameObject.name == name);

    private sealed class RecordingTransitions(Action toMainMenu) : ISceneTransitions
    {
        public void ToMainMenu() => toMainMenu();
    }
}
