using Throng.Game.Core;

namespace Throng.Game.Tests.World;

/// <summary>
/// Leaders by team index, as the test places them. Like the real module, switching it off
/// empties the table of leaders by team name; the slots by index stay.
/// </summary>
public sealed class FakePlayerSystem : IPlayerSystem
{
    private ModuleStatus _status = ModuleStatus.Enable | ModuleStatus.CompleteInitialize;

    public IPlayerController?[] Players { get; } = new IPlayerController?[6];

    public List<Team> Teams { get; } = [];

    public string? PlayerTeam { get; set; }

    public int SwitchedOff { get; private set; }

    public ModuleStatus Status => _status;

    public IPlayerController? GetPlayer(byte teamIndex) => teamIndex < Players.Length ? Players[teamIndex] : null;

    public IPlayerController? GetPlayer(string team)
    {
        if ((_status & ModuleStatus.Disable) != 0)
        {
            return null;
        }

        foreach (var player in Players)
        {
            if (player?.Team.Name == team)
            {
                return player;
            }
        }

        return null;
    }

    public IReadOnlyList<Team> GetTeams() => Teams;

    public event Action<int>? OnPlayersSpawned;

    public void SpawnPlayers() => SetEnable(true);

    /// <summary>Tells the listeners the leaders placed in <see cref="Players"/> are the match's, as the real module does once it has spawned them.</summary>
    public void AnnounceSpawned(int mainIndex) => OnPlayersSpawned?.Invoke(mainIndex);

    public IReadOnlyCollection<IPlayerController> GetPlayers() => Players.OfType<IPlayerController>().ToArray();

    // A loop, not a search with a lambda: the capture would allocate on every call, also for no name.
    public int TeamNameToIndex(string? team)
    {
        for (var i = 0; team != null && i < Teams.Count; i++)
        {
            if (Teams[i].Name == team)
            {
                return i;
            }
        }

        return -1;
    }

    public string? TeamNameByIndex(int teamIndex) => teamIndex == -1 ? null : Teams[teamIndex].Name;

    public void Initialize()
    {
    }

    public void SetEnable(bool value)
    {
        SwitchedOff += value ? 0 : 1;
        _status.SetEnable(value);
    }

    public void Dispose()
    {
    }
}
