using Throng.Game.Core;

namespace Throng.Game.Match;

/// <summary>
/// Every team's crowd through one match: a row at the clock's first frame, one per whole second
/// after it and one at the end, each holding the crowd of every configured team. The results
/// screen draws it. Room for the rows a match needs is made at its first row, so a running
/// match allocates nothing for it.
/// </summary>
public sealed class CrowdHistory
{
    /// <summary>Rows kept room for at most, whatever the match length says: an hour's worth.</summary>
    public const int MaxReservedRows = 3600;

    /// <summary>A row's crowd for a team that has no leader in the match.</summary>
    public const int NoLeader = -1;

    private readonly List<Team> _teams = [];
    private readonly List<bool> _played = [];
    private readonly List<float> _times = [];
    private readonly List<int> _crowds = [];
    private int _expectedRows;
    private int[] _row = [];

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

    /// <summary>Empties the history for a match expected to take <paramref name="expectedRows"/> rows.</summary>
    public void Clear(int expectedRows = 0)
    {
        _expectedRows = Math.Clamp(expectedRows, 0, MaxReservedRows);
        _teams.Clear();
        _played.Clear();
        _times.Clear();
        _crowds.Clear();
        Peak = 0;
        PlayerTeam = null;
    }

    /// <summary>Takes a row of every configured team's crowd now, from the player system's leaders.</summary>
    public void Sample(float time, IPlayerSystem players)
    {
        ArgumentNullException.ThrowIfNull(players);
        var teams = players.GetTeams();
        if (_row.Length != teams.Count)
        {
            _row = new int[teams.Count];
        }

        for (var i = 0; i < _row.Length; i++)
        {
            _row[i] = players.GetPlayer((byte)i)?.TeamSize ?? NoLeader;
        }

        Add(time, teams, _row, players.PlayerTeam);
    }

    /// <summary>
    /// Adds a row: the crowd of each of <paramref name="teams"/>, or <see cref="NoLeader"/> for a
    /// team without a leader. The team list is fixed by the first row of the match.
    /// </summary>
    public void Add(float time, IReadOnlyList<Team> teams, ReadOnlySpan<int> crowds, string? playerTeam)
    {
        ArgumentNullException.ThrowIfNull(teams);
        if (_times.Count == 0)
        {
            _teams.AddRange(teams);
            _played.AddRange(Enumerable.Repeat(false, _teams.Count));
            _times.EnsureCapacity(_expectedRows);
            _crowds.EnsureCapacity(_expectedRows * _teams.Count);
        }

        _times.Add(time);
        for (var i = 0; i < _teams.Count; i++)
        {
            var crowd = i < crowds.Length ? crowds[i] : NoLeader;
            _played[i] |= crowd != NoLeader;
            crowd = Math.Max(crowd, 0);
            _crowds.Add(crowd);
            Peak = Math.Max(Peak, crowd);
        }

        PlayerTeam = playerTeam;
    }
}
