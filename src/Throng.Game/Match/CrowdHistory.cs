using Throng.Game.World;

namespace Throng.Game.Match;

/// <summary>
/// Every team's crowd through one match: a row at the clock's first frame, one per whole second
/// after it and one at the end, each holding the crowd of every configured team. The results
/// screen draws it; the rows grow in place, so sampling allocates only while the lists grow.
/// </summary>
public sealed class CrowdHistory
{
    private readonly List<Team> _teams = [];
    private readonly List<bool> _played = [];
    private readonly List<float> _times = [];
    private readonly List<int> _crowds = [];

    /// <summary>The configured teams, in team-index order; a row holds one crowd per team.</summary>
    public IReadOnlyList<Team> Teams => _teams;

    /// <summary>Number of rows taken.</summary>
    public int Count => _times.Count;

    /// <summary>The biggest crowd of any team in any row; 0 before the first row.</summary>
    public int Peak { get; private set; }

    /// <summary>The main player's team name as the last row saw it.</summary>
    public string? PlayerTeam { get; private set; }

    /// <summary>Seconds since the match began at which the row was taken.</summary>
    public float TimeAt(int row) => _times[row];

    public int CrowdAt(int row, int team) => _crowds[(row * _teams.Count) + team];

    /// <summary>Whether the team had a leader in any row: teams that sat the match out draw no line.</summary>
    public bool Played(int team) => _played[team];

    public void Clear()
    {
        _teams.Clear();
        _played.Clear();
        _times.Clear();
        _crowds.Clear();
        Peak = 0;
        PlayerTeam = null;
    }

    /// <summary>Takes a row of every team's crowd now; the team list is fixed by the first row of the match.</summary>
    public void Sample(float time, IPlayerSystem players)
    {
        ArgumentNullException.ThrowIfNull(players);
        if (_times.Count == 0)
        {
            _teams.AddRange(players.GetTeams());
            _played.AddRange(Enumerable.Repeat(false, _teams.Count));
        }

        _times.Add(time);
        for (var i = 0; i < _teams.Count; i++)
        {
            var leader = players.GetPlayer((byte)i);
            var crowd = leader?.TeamSize ?? 0;
            _played[i] |= leader != null;
            _crowds.Add(crowd);
            Peak = Math.Max(Peak, crowd);
        }

        PlayerTeam = players.PlayerTeam;
    }
}
