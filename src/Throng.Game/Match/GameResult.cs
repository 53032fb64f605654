using System.Globalization;
using Throng.Engine.UI;
using Throng.Game.Core;
using Throng.Game.Online;
using Throng.Game.Progress;

namespace Throng.Game.Match;

/// <summary>
/// The results screen the match module opens when the clock runs out. Showing it records the
/// match: the score goes to the game server, a beaten best score is kept, the finishing place
/// earns experience (and perhaps a level, which the server hears of too) and "complete_match"
/// is reported. The screen then shows the ranking, the player's score, best score and level bar,
/// and a chart of every team's crowd over the match.
/// </summary>
public sealed class GameResult : Behaviour
{
    public const string CompleteMatchEvent = "complete_match";
    public const string MatchToHomeEvent = "match_to_home";

    internal readonly List<ResultLine> _lines = [];
    internal Text? _scoreValue;
    internal Text? _teamSizeValue;
    internal Text? _bestScoreValue;
    internal GameObject? _newBest;
    internal Text? _levelValue;
    internal Text? _xpValue;
    internal Text? _xpGained;
    internal Image? _levelBar;
    internal GameObject? _levelUp;
    internal CrowdChart? _chart;

    private static readonly ModuleProxy<IAnalyticsModule> _analytics = new();
    private bool _recorded;
    private bool _beatBest;
    private int _xpAwarded;
    private bool _levelledUp;

    static GameResult() => StaticState.RegisterReset(() =>
    {
        Transitions = null;
        _analytics.Forget();
    });

    /// <summary>
    /// How the return button reaches the main menu once "match_to_home" is reported, set by
    /// whoever can load it (nothing happens while unset).
    /// </summary>
    public static ISceneTransitions? Transitions { get; set; }

    /// <summary>
    /// Records the match once per screen and fills a row per (team, score) pair in the given
    /// order while rows last, hiding the rest. Every shown row whose score equals the player's
    /// counts as the player's finishing place.
    /// </summary>
    public void Show(IEnumerable<KeyValuePair<Team, int>> scores, int scorePlayer, int teamSize)
    {
        ArgumentNullException.ThrowIfNull(scores);

        // The table the match module hands over is its live one; this screen keeps its own copy.
        var ranked = scores.Take(_lines.Count).ToArray();
        if (!_recorded)
        {
            _recorded = true;
            Log.Info("GameResult::Show() the results are shown");
            Record(ranked, scorePlayer, teamSize);

            // Kept at once: a game killed on this screen, or never quit, keeps its match.
            GetOrPush.ForceSave();
        }

        var row = 0;
        for (; row < ranked.Length; row++)
        {
            var (team, score) = ranked[row];
            var line = _lines[row];
            line.SetValues(row + 1, team.Name ?? string.Empty, score, team.Skin?.MiniIcon);
            line.SetTeamColor(team.PlayerColor);
            line.SetHighlighted(score == scorePlayer);
            line.gameObject.SetActive(true);
        }

        for (; row < _lines.Count; row++)
        {
            _lines[row].gameObject.SetActive(false);
        }

        SetNumber(_scoreValue, scorePlayer);
        SetNumber(_teamSizeValue, teamSize);
        SetNumber(_bestScoreValue, GetOrPush.BestScore);
        _newBest?.SetActive(_beatBest);
        ShowLevel();
    }

    /// <summary>Draws every team's crowd over the match.</summary>
    public void ShowCrowds(CrowdHistory history) => _chart?.Plot(history);

    /// <summary>Bound to the screen's return button.</summary>
    public void ToHome()
    {
        _analytics.Get()?.BeginEvent().Push(MatchToHomeEvent);
        if (Transitions == null)
        {
            Log.Warning("GameResult::ToHome() nowhere to go: no home scene is set");
            return;
        }

        Transitions.ToMainMenu();
    }

    /// <summary>The level, the experience towards the next one and the bar filled to match.</summary>
    private void ShowLevel()
    {
        var level = Experience.Level;
        var xp = Experience.Xp;
        SetNumber(_levelValue, level);
        if (_xpValue != null)
        {
            _xpValue.text = string.Create(CultureInfo.InvariantCulture, $"{xp} / {Experience.NextLevelExp(level)}");
        }

        if (_xpGained != null)
        {
            _xpGained.text = string.Create(CultureInfo.InvariantCulture, $"+{_xpAwarded}");
        }

        if (_levelBar != null)
        {
            _levelBar.fillAmount = Experience.Progress();
        }

        _levelUp?.SetActive(_levelledUp);
    }

    // Server, best score, experience and analytics, in the order the game has always done them.
    private void Record(KeyValuePair<Team, int>[] ranked, int scorePlayer, int teamSize)
    {
        _ = ServerRequest.Instance.UpdateScore(scorePlayer);

        var analytics = _analytics.Get()?.BeginEvent();
        _beatBest = GetOrPush.BestScore < scorePlayer;
        analytics?.AddParam("new_best_score", _beatBest);
        if (_beatBest)
        {
            GetOrPush.BestScore = scorePlayer;
        }

        for (var i = 0; i < ranked.Length; i++)
        {
            if (ranked[i].Value != scorePlayer)
            {
                continue;
            }

            var place = i + 1;
            analytics?.AddParam("position", place);
            _xpAwarded += RewardFor(place);
            if (Experience.Award(place))
            {
                _levelledUp = true;
                _ = ServerRequest.Instance.UpdateLevelReq(Experience.Level);
            }
        }

        analytics?.AddParam("team_size", teamSize)
            .AddParam("score", scorePlayer)
            .AddParam("skin", GetOrPush.SelectSkin)
            .Push(CompleteMatchEvent);
    }

    private static int RewardFor(int place) => place <= Experience.RewardExp.Count ? Experience.RewardExp[place - 1] : 0;

    private static void SetNumber(Text? label, int value)
    {
        if (label != null)
        {
            label.text = value.ToString(CultureInfo.InvariantCulture);
        }
    }
}
