using System.Globalization;
using Throng.Engine.UI;
using Throng.Game.World;

namespace Throng.Game.Match;

/// <summary>
/// The results screen the match module opens when the clock runs out: the ranking, the human's
/// score and crowd, and the ways back into the game. For now it only shows the match; recording
/// it (best score, experience, server, analytics) comes with the full results screen.
/// </summary>
public sealed class GameResult : Behaviour
{
    internal readonly List<ResultLine> _lines = [];
    internal Text? _scoreValue;
    internal Text? _teamSizeValue;

    static GameResult() => StaticState.RegisterReset(() => PlayAgain = null);

    /// <summary>What the "Play again" button does; set by whoever can start a match (nothing happens while unset).</summary>
    public static Action? PlayAgain { get; set; }

    /// <summary>Fills a row per (team, score) pair in the given order while rows last, and hides the rest.</summary>
    public void Show(IEnumerable<KeyValuePair<Team, int>> scores, int scorePlayer, int teamSize)
    {
        ArgumentNullException.ThrowIfNull(scores);
        var row = 0;
        foreach (var (team, score) in scores)
        {
            if (row == _lines.Count)
            {
                break;
            }

            _lines[row].SetValues(row + 1, team.Name ?? string.Empty, score, team.Skin?.MiniIcon);
            _lines[row].gameObject.SetActive(true);
            row++;
        }

        for (; row < _lines.Count; row++)
        {
            _lines[row].gameObject.SetActive(false);
        }

        SetNumber(_scoreValue, scorePlayer);
        SetNumber(_teamSizeValue, teamSize);
    }

    /// <summary>Bound to the "To menu" button.</summary>
    public void ToHome()
    {
        // The main menu and the loading overlay are not built yet; once they are, this loads the
        // menu the way the loading screen does.
        Log.Info("GameResult::ToHome() no main menu to go to yet");
    }

    internal static void PlayAgainPressed() => PlayAgain?.Invoke();

    private static void SetNumber(Text? label, int value)
    {
        if (label != null)
        {
            label.text = value.ToString(CultureInfo.InvariantCulture);
        }
    }
}
