using Throng.Engine.Platform;
using Throng.Engine.UI;
using Throng.Game.Match;
using Throng.Game.World;

namespace Throng.Game.Tests.Match;

public sealed class GameResultTests : CleanStateTest
{
    private readonly GameResult _screen;

    public GameResultTests()
    {
        ResultsTemplate.Install();
        var root = new GameObject("RootUI") { tag = ResultsTemplate.RootUITag };
        root.AddComponent<Canvas>();
        _screen = Resources.Load<Prefab>(ResultsTemplate.Name)!.Instantiate(root.transform).GetComponent<GameResult>()!;
    }

    [Theory]
    [InlineData(2, 2)]
    [InlineData(6, 6)]
    [InlineData(8, 6)]
    [InlineData(0, 0)]
    public void EachPairFillsARowWhileRowsLastAndTheRestAreHidden(int teams, int shown)
    {
        var scores = Enumerable.Range(0, teams).Select(i => new KeyValuePair<Team, int>(new Team("T" + i, Color.white, Color.white), 100 - i)).ToArray();

        _screen.Show(scores, 99, 4);

        Assert.Equal(Enumerable.Range(0, shown).Select(i => $"{i + 1} T{i} {100 - i}"), MatchEndTests.Rows(_screen));
        Assert.Equal(("99", "4"), (_screen._scoreValue!.text, _screen._teamSizeValue!.text));
    }

    [Fact]
    public void ASecondShowHidesTheRowsItNoLongerNeeds()
    {
        var red = new Team("Red", Color.white, Color.white);
        var blue = new Team("Blue", Color.white, Color.white);
        _screen.Show([new(red, 5), new(blue, 3)], 5, 1);

        _screen.Show([new(blue, 8)], 8, 2);

        Assert.Equal(["1 Blue 8"], MatchEndTests.Rows(_screen));
    }

    [Fact]
    public void PlayAgainRunsWhateverIsSetAndNothingWhileUnset()
    {
        var playAgain = Button("PlayAgain");
        playAgain.onClick.Invoke();

        var presses = 0;
        GameResult.PlayAgain = () => presses++;
        playAgain.onClick.Invoke();

        Assert.Equal(1, presses);
    }

    [Fact]
    public void ToMenuOnlySaysThereIsNoMenuYet()
    {
        Button("ToHome").onClick.Invoke();

        Assert.Equal(["GameResult::ToHome() no main menu to go to yet"], LogSink.Messages.Where(m => m.StartsWith("GameResult::", StringComparison.Ordinal)));
        Assert.True(_screen.gameObject.activeInHierarchy);
    }

    [Theory]
    [InlineData("en", "Play again")]
    [InlineData("ru", "Играть ещё")]
    public void EveryTextOfTheScreenIsInBothLanguages(string language, string playAgain)
    {
        LocalizationManager.CurrentLanguage = language;

        var terms = _screen.gameObject.GetComponentsInChildren<LocalizedLabel>(true);
        Assert.All(terms, label => Assert.True(LocalizationManager.TryGetTranslation(label.term, out _), $"{label.term} missing in {language}"));
        Assert.Equal(playAgain, Button("PlayAgain").gameObject.GetComponentsInChildren<Text>()[0].text);
        Assert.Empty(LogSink.Warnings);
    }

    private Button Button(string name) => _screen.gameObject.GetComponentsInChildren<Button>().Single(b => b.gameObject.name == name);
}
