using System.Text.Json.Nodes;
using Throng.Game.World;

namespace Throng.Game.DevTools;

/// <summary>Live units of the current population by team index, the neutral ones apart.</summary>
public static class UnitsReport
{
    public const string Section = "units";

    public static JsonNode? Build()
    {
        if (World.OptionalModule.Find<IWorldGenerator>() is not { } generator)
        {
            return null;
        }

        var neutral = 0;
        var byTeam = new SortedDictionary<byte, int>();
        foreach (var unit in generator.Units)
        {
            if (unit is Unit3D_navMesh { IsDestroyed: true })
            {
                continue;
            }

            var team = unit.TeamIndex;
            if (team == TeamTagComponent.Neutral)
            {
                neutral++;
            }
            else
            {
                byTeam[team] = byTeam.GetValueOrDefault(team) + 1;
            }
        }

        var report = new JsonObject { ["neutral"] = neutral };
        foreach (var (team, count) in byTeam)
        {
            report[team.ToString(System.Globalization.CultureInfo.InvariantCulture)] = count;
        }

        return report;
    }
}
