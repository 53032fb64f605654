using System.Globalization;
using Throng.Game.Core;
using Throng.Game.Match;
using Throng.Game.World;

namespace Throng.Game.Launch;

/// <summary>
/// What a plain headless run prints once its match is over: how long it lasted, then each team
/// by place with its score and the crowd it ended with. The player's own team is marked.
/// </summary>
public sealed class MatchSummary
{
    private readonly bool _markPlayer;
    private readonly List<string> _lines = [];
    private IMatchController? _match;
    private double _begin;

    private MatchSummary(bool markPlayer) => _markPlayer = markPlayer;

    /// <summary>Empty until a match has ended; a later match replaces the lines.</summary>
    public IReadOnlyList<string> Lines => _lines;

    /// <summary>Follows the matches of the run once the registry is built. <paramref name="markPlayer"/>: a human plays, so the main team is "you".</summary>
    public static MatchSummary Follow(bool markPlayer)
    {
        var summary = new MatchSummary(markPlayer);
        App.SafeGetModule<IMatchController>(summary.Attach);
        return summary;
    }

    public void WriteTo(TextWriter output)
    {
        foreach (var line in _lines)
        {
            output.WriteLine(line);
        }
    }

    private void Attach(IMatchController? match)
    {
        _match = match;
        if (match != null)
        {
            match.OnMathBegin += () => _begin = Time.timeAsDouble;
            match.OnMathEnd += TakeLines;
        }
    }

    private void TakeLines()
    {
        var players = App.GetModule<IPlayerSystem>();
        var scores = _match!.Scores;
        var you = _markPlayer ? players?.PlayerTeam : null;
        var nameWidth = 0;
        foreach (var (team, _) in scores)
        {
            nameWidth = Math.Max(nameWidth, Name(team, you).Length);
        }

        _lines.Clear();
        _lines.Add(string.Create(CultureInfo.InvariantCulture, $"Match over after {Math.Round(Time.Since(_begin))} s:"));
        for (var i = 0; i < scores.Count; i++)
        {
            var (team, score) = scores[i];
            var crowd = team.Name != null ? players?.GetPlayer(team.Name)?.TeamSize ?? 0 : 0;
            _lines.Add(string.Create(CultureInfo.InvariantCulture, $"{i + 1,2}. {Name(team, you).PadRight(nameWidth)}  score {score,6}  crowd {crowd,4}"));
        }
    }

    private static string Name(Team team, string? you) => team.Name == you ? team.Name + " (you)" : team.Name ?? "";
}
