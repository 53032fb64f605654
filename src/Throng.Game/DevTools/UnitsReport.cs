/*
 * Supplies two diagnostics sections computed from the world generator's unit list: head counts by
 * team, and totals of movement and footing. AddTo registers the two builders as callbacks, so the
 * figures come from the units present when a builder is run. Both return null when no generator is
 * found.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Throng.Engine.Navigation;
using Throng.Game.World;

namespace Throng.Game.DevTools;

/// <summary>
/// Live units of the current population by team index, the neutral ones apart, and how they
/// moved: how many left their spawn point and how many stand on the walkable area.
/// </summary>
public static class UnitsReport
{
    public const string Section = "units";
    public const string MotionSection = "unitMotion";

    /// <summary>Farther than this from its spawn point, a unit has been walking.</summary>
    public const float MovedDistance = 0.5f;

    /// <summary>
    /// Serves both as the search range around a unit and as the greatest distance accepted for the
    /// point found.
    /// </summary>
    private const float OnMeshTolerance = 0.01f;

    public static void AddTo()
    {
        DiagnosticsReport.AddSection(Section, Build);
        DiagnosticsReport.AddSection(MotionSection, BuildMotion);
    }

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
            // Only this unit type is checked for destruction; a unit of another type is counted as
            // it stands.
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

        // "neutral" is written even when 0, while a team without units has no entry. Three neutral
        // units and two of team 4 give neutral 3 and "4" 2.
        var report = new JsonObject { ["neutral"] = neutral };
        foreach (var (team, count) in byTeam)
        {
            report[team.ToString(CultureInfo.InvariantCulture)] = count;
        }

        return report;
    }

    public static JsonNode? BuildMotion()
    {
        var mesh = NavMeshSurface.ActiveMesh;
        if (World.OptionalModule.Find<IWorldGenerator>() is not { } generator || mesh == null)
        {
            return null;
        }

        int moved = 0, onMesh = 0, alive = 0;
        var tolerance = new Vector3(OnMeshTolerance);
        foreach (var unit in generator.Units)
        {
            // Position and spawn point are read from this type, so other units are left out of all
            // three numbers, and "alive" can be lower than the sum in Build.
            if (unit is not Unit3D_navMesh { IsDestroyed: false } live)
            {
                continue;
            }

            alive++;
            var position = live.transform.position;
            // Measures the straight line from the spawn point now, not the path walked: a unit
            // that went away and came back is not counted.
            if (Vector3.Distance(position, live.SpawnPosition) > MovedDistance)
            {
                moved++;
            }

            var hit = mesh.FindNearestPoint(position, tolerance, 0, NavAreas.WalkableMask);
            // A hit alone is not enough: the nearest walkable point must also lie within 0.01 in a
            // straight line.
            if (hit.Hit && hit.Distance <= OnMeshTolerance)
            {
                onMesh++;
            }
        }

        return new JsonObject { ["alive"] = alive, ["moved"] = moved, ["onMesh"] = onMesh };
    }
}
