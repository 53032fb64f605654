namespace Throng.Game.Core;

/// <summary>The players of the current match: their leaders, and the lookups between team names, indices and leaders.</summary>
[BaseModule]
public interface IPlayerSystem : IModule
{
    /// <summary>Null for the neutral team tag (255) and for a team without a leader in this match.</summary>
    IPlayerController? GetPlayer(byte teamIndex);

    /// <summary>The leader spawned under that team name in this match.</summary>
    IPlayerController? GetPlayer(string team);

    /// <summary>Every configured team in team-index order, also those without a player in this match.</summary>
    IReadOnlyList<Team> GetTeams();

    /// <summary>Spawns the players of a new match and switches the module on.</summary>
    void SpawnPlayers();

    /// <summary>Raised once the leaders of a new match are spawned, with the main player's team index; the interface gives each leader its marker then.</summary>
    event Action<int> OnPlayersSpawned;

    /// <summary>Name of the main player's team: the human's, or a bot's in a match of bots only.</summary>
    string? PlayerTeam { get; }

    /// <summary>The leaders of the current match.</summary>
    IReadOnlyCollection<IPlayerController> GetPlayers();

    /// <summary>−1 for no name; otherwise the index of that team of the match.</summary>
    int TeamNameToIndex(string? team);

    /// <summary>Null for −1; otherwise the name of that configured team.</summary>
    string? TeamNameByIndex(int teamIndex);
}
