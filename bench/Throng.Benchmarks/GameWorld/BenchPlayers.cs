using Throng.Game.Core;

// Not Throng.Benchmarks.World: that name would hide the entity World type from the sibling suites.
namespace Throng.Benchmarks.GameWorld;

/// <summary>The players of a benchmark: one still leader per team, switched on from the start.</summary>
public sealed class BenchPlayers : IPlayerSystem
{
    private readonly BenchLeader[] _leaders;
    private readonly Team[] _teams;
    private ModuleStatus _status = ModuleStatus.Enable | ModuleStatus.CompleteInitialize;

    public BenchPlayers(BenchLeader[] leaders)
    {
        _leaders = leaders;
        _teams = new Team[leaders.Length];
        for (var i = 0; i < leaders.Length; i++)
        {
            _teams[i] = leaders[i].Team;
        }
    }

    public ModuleStatus Status => _status;

    public string? PlayerTeam => _teams[0].Name;

    /// <summary>
    /// An index past the last leader gives null instead of throwing.
    /// </summary>
    public IPlayerController? GetPlayer(byte teamIndex) => teamIndex < _leaders.Length ? _leaders[teamIndex] : null;

    public IPlayerController? GetPlayer(string team) => Array.Find(_leaders, leader => leader.TeamName == team);

    public IReadOnlyList<Team> GetTeams() => _teams;

    public void SpawnPlayers() => SetEnable(true);

    // The leaders stand there from the start: no spawn to announce.
    public event Action<int> OnPlayersSpawned
    {
        add { }
        remove { }
    }

    public IReadOnlyCollection<IPlayerController> GetPlayers() => _leaders;

    public int TeamNameToIndex(string? team) => team == null ? -1 : Array.FindIndex(_teams, t => t.Name == team);

    /// <summary>
    /// Only -1, which TeamNameToIndex returns for a null or unknown name, maps to null; other
    /// values must be valid indices.
    /// </summary>
    public string? TeamNameByIndex(int teamIndex) => teamIndex == -1 ? null : _teams[teamIndex].Name;

    public void Initialize()
    {
    }

    public void SetEnable(bool value) => _status.SetEnable(value);

    public void Dispose()
    {
    }
}
