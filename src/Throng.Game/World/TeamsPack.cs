using Throng.Game.Core;

namespace Throng.Game.World;

/// <summary>
/// The configured teams, in team-index order (team 0 is the human player's), and the grey of
/// units that belong to nobody.
/// </summary>
public sealed class TeamsPack
{
    private readonly Team[] _teams;

    public TeamsPack(Color neutral, Team[] teams)
    {
        Neutral = neutral;
        _teams = teams;
    }

    public Color Neutral { get; }

    public int Count => _teams.Length;

    /// <summary>The team's colours as configured; its name and skin change per match on the player system's copies only.</summary>
    public Team this[int index] => _teams[index];

    /// <summary>Fresh teams with the configured names and colours, for a player system to rename and dress.</summary>
    public Team[] CreateTeams() => Array.ConvertAll(_teams, team => new Team(team.Name, team.PlayerColor, team.UnitColor));
}
