using System.Numerics;
using Throng.Engine.Navigation;

namespace Throng.Game.World;

/// <summary>
/// A map as data: its zone (the closed edge of the walkable ground), the houses, the props
/// that also block the way (fountains, trees), the open areas and the spawn points.
/// </summary>
public sealed record TownLayout
{
    public string Name { get; init; } = "town";

    public int Seed { get; init; }

    public float MinX { get; init; }

    public float MinY { get; init; }

    public float MaxX { get; init; }

    public float MaxY { get; init; }

    public List<TownFootprint> Houses { get; init; } = [];

    public List<TownFootprint> Props { get; init; } = [];

    public List<TownArea> Plazas { get; init; } = [];

    public List<TownArea> Parks { get; init; } = [];

    public List<TownPoint> SpawnPoints { get; init; } = [];

    /// <summary>
    /// The navigation mesh input for agents of the given radius: the zone shrunk by the radius
    /// so bodies stay inside the edge, and every house and prop as an obstacle.
    /// </summary>
    public NavMeshBuildInput ToNavMeshInput(float agentRadius)
    {
        var input = new NavMeshBuildInput
        {
            Name = Name,
            AgentRadius = agentRadius,
            Boundary = NavMeshBuildInput.Rectangle(new Vector2(MinX + agentRadius, MinY + agentRadius), new Vector2(MaxX - agentRadius, MaxY - agentRadius)),
        };
        AddObstacles(input, Houses);
        AddObstacles(input, Props);
        return input;
    }

    private static void AddObstacles(NavMeshBuildInput input, List<TownFootprint> footprints)
    {
        foreach (var footprint in footprints)
        {
            input.Obstacles.Add(NavMeshBuildInput.RotatedRectangle(new Vector2(footprint.X, footprint.Y), new Vector2(footprint.Width, footprint.Depth), footprint.Angle));
        }
    }
}
