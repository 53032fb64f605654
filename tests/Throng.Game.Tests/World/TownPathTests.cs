/*
 * Measures path quality on the shipped town by comparing the navigation mesh with
 * ShortestPathOracle, which works on the same boundary and on footprints grown by the agent
 * radius. Both tests draw random walkable pairs, divide the served length by the oracle's
 * shortest, and put limits on the high end of the sorted ratios. The first asks the mesh directly
 * and also checks every leg of the path; the second asks through a NavCrowd, whose kept corridors
 * can affect later answers. Helpers convert between 2D map points and 3D world points and supply
 * the random samples.
 */
using System.Numerics;
using Throng.Engine.Navigation;
using Throng.Game.World;
using Xunit.Abstractions;

namespace Throng.Game.Tests.World;

/// <summary>The paths units walk in the shipped town, against the exact shortest walk.</summary>
public sealed class TownPathTests(ITestOutputHelper output)
{
    // The radius the game's units are built with, read from the shipped content.
    private static readonly float _agentRadius =
        UnitsContent.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Content", "units.json"))).Radius;

    [Fact]
    public void PathsBetweenRandomPointsOfTheTownAreValidAndNearlyShortest()
    {
        var town = TownLayoutLoader.LoadTown();
        Assert.NotNull(town);
        var input = town.ToNavMeshInput(_agentRadius);
        var mesh = NavMeshBuilder.Build(input);
        var oracle = new ShortestPathOracle(input.Boundary, GrownFootprints(town));
        var path = new NavMeshPath();
        // A fixed seed repeats the same sequence of points on each run, so a failing pair can be
        // reproduced.
        var random = new System.Random(20240611);
        var ratios = new List<float>();
        // Counts accepted ratios, not draws, so a skipped pair is replaced and the percentile
        // indexes below always work on 500 values.
        while (ratios.Count < 500)
        {
            var from = RandomWalkable(town, oracle, random);
            var to = RandomWalkable(town, oracle, random);
            var shortest = oracle.Distance(from, to);
            // On very short walks a tiny absolute error makes a large ratio: 1 cm extra on a 5 cm
            // walk is already 1.2.
            if (shortest < 1f)
            {
                continue;
            }

            Assert.True(mesh.CalculatePath(World(from), World(to), new Vector3(0.1f), NavAreas.WalkableMask, path));
            Assert.Equal(NavPathStatus.Complete, path.Status);
            Assert.True(Vector3.Distance(World(from), path.Corners[0]) < 1e-3f);
            Assert.True(Vector3.Distance(World(to), path.Corners[^1]) < 1e-3f);
            // Length alone would not reveal a leg that cuts through a grown footprint, so each one
            // is tested for a clear line.
            for (var c = 1; c < path.CornerCount; c++)
            {
                Assert.True(oracle.Sees(Map(path.Corners[c - 1]), Map(path.Corners[c])), $"{from} -> {to}: {path.Corners[c - 1]} -> {path.Corners[c]} leaves the ground");
            }

            // The slack of 0.01 absorbs rounding; anything shorter than that means the path or the
            // oracle is wrong.
            Assert.True(path.Length >= shortest - 1e-2f, $"{from} -> {to} is {path.Length}, shorter than the shortest {shortest}");
            ratios.Add(path.Length / shortest);
        }

        ratios.Sort();
        var median = ratios[ratios.Count / 2];
        // With 500 sorted ratios this is index 449, the 450th smallest; p99 is index 494, so five
        // ratios may exceed its limit and only the worst-case check holds them.
        var p90 = ratios[(ratios.Count * 90 / 100) - 1];
        var p99 = ratios[(ratios.Count * 99 / 100) - 1];
        output.WriteLine($"polygons {mesh.PolygonCount}, slivers {Slivers(mesh)}, path / shortest: median {median:F3}, p90 {p90:F3}, p99 {p99:F3}, worst {ratios[^1]:F3}");
        Assert.True(median <= 1.01f, $"median {median}");
        Assert.True(p99 <= 1.10f, $"p99 {p99}");
        Assert.True(ratios[^1] <= 1.25f, $"worst {ratios[^1]}");
    }

    /// <summary>
    /// Paths as the crowd serves them, one request after another: some come from a kept
    /// corridor found from elsewhere in the agent's polygon. Before each one, another agent may
    /// ask first from a random point of the same start polygon (and of the same goal polygon),
    /// so the corridor kept is one found from where this agent does not stand.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void PathsServedThroughTheCrowdStayNearlyShortest(bool otherStartFirst, bool otherGoalFirst)
    {
        var town = TownLayoutLoader.LoadTown();
        Assert.NotNull(town);
        var input = town.ToNavMeshInput(_agentRadius);
        var mesh = NavMeshBuilder.Build(input);
        var oracle = new ShortestPathOracle(input.Boundary, GrownFootprints(town));
        // One crowd serves all requests, so corridors kept from earlier pairs can be reused; a new
        // crowd per pair would not exercise that.
        var crowd = new NavCrowd(mesh);
        var settings = NavAgentSettings.Default;
        settings.Radius = _agentRadius;
        var random = new System.Random(20240612);
        var ratios = new List<float>();
        while (ratios.Count < 500)
        {
            var from = RandomWalkable(town, oracle, random);
            var to = RandomWalkable(town, oracle, random);
            var shortest = oracle.Distance(from, to);
            if (shortest < 1f)
            {
                continue;
            }

            if (otherStartFirst)
            {
                var otherFrom = RandomPointOfPolygon(mesh, PolygonAt(mesh, from), random);
                var otherTo = otherGoalFirst ? RandomPointOfPolygon(mesh, PolygonAt(mesh, to), random) : to;
                // The length is dropped on purpose: the request is made for the corridor it leaves
                // in the crowd, so it must come before the measured one.
                PathLength(crowd, settings, otherFrom, otherTo);
            }

            var length = PathLength(crowd, settings, from, to);
            Assert.True(length >= shortest - 1e-2f, $"{from} -> {to} is {length}, shorter than the shortest {shortest}");
            ratios.Add(length / shortest);
        }

        ratios.Sort();
        var p99 = ratios[(ratios.Count * 99 / 100) - 1];
        output.WriteLine($"path / shortest: median {ratios[ratios.Count / 2]:F3}, p99 {p99:F3}, worst {ratios[^1]:F3}, over 1.25: {ratios.Count(r => r > 1.25f)}");
        Assert.True(p99 <= 1.10f, $"p99 {p99}");
        Assert.True(ratios[^1] <= 1.25f, $"worst {ratios[^1]}");
    }

    /// <summary>The length of the path the crowd serves an agent standing at from, as it arrives.</summary>
    private static float PathLength(NavCrowd crowd, NavAgentSettings settings, Vector2 from, Vector2 to)
    {
        var agent = crowd.AddAgent(World(from), settings);
        Assert.True(crowd.SetDestination(agent, World(to)));

        // Time stands still, so nobody moves and no kept corridor ages out.
        for (var step = 0; step < 100 && crowd.IsPathPending(agent); step++)
        {
            // Stepping still works through pending path requests even though no time passes; the
            // limit of 100 turns a request that never finishes into a failed assertion instead of
            // a hang.
            crowd.Step(0f);
        }

        Assert.False(crowd.IsPathPending(agent));
        Assert.Equal(NavPathStatus.Complete, crowd.GetPathStatus(agent));
        // The agent has not moved, so the remaining distance is the whole path. It has to be read
        // before the agent is removed.
        var length = crowd.GetRemainingDistance(agent);
        crowd.RemoveAgent(agent);
        return length;
    }

    private static int PolygonAt(NavMesh mesh, Vector2 point) =>
        mesh.FindNearestPoint(World(point), new Vector3(0.01f), mesh.AgentTypeId, NavAreas.WalkableMask).Polygon;

    /// <summary>
    /// Draws from the polygon's bounding box and rejects points until one lands in the polygon
    /// itself. The polygon index must match as well, because a point in the box may lie on a
    /// neighbour.
    /// </summary>
    private static Vector2 RandomPointOfPolygon(NavMesh mesh, int polygon, System.Random random)
    {
        var vertices = mesh.GetPolygonVertices(polygon).ToArray();
        var min = vertices.Aggregate(Vector2.Min);
        var max = vertices.Aggregate(Vector2.Max);
        while (true)
        {
            var point = min + ((max - min) * new Vector2((float)random.NextDouble(), (float)random.NextDouble()));
            var hit = mesh.FindNearestPoint(World(point), new Vector3(0.01f), mesh.AgentTypeId, NavAreas.WalkableMask);
            if (hit.Hit && hit.Polygon == polygon && hit.Distance < 1e-4f)
            {
                return point;
            }
        }
    }

    /// <summary>Every footprint is a rectangle, and a rectangle grown by the radius with mitred corners is a larger rectangle.</summary>
    private static IEnumerable<Vector2[]> GrownFootprints(TownLayout town)
    {
        foreach (var footprint in town.Houses.Concat(town.Props))
        {
            // The radius is added on both sides: a house 4 wide with a radius of 0.5 becomes 5
            // wide.
            var size = new Vector2(footprint.Width, footprint.Depth) + new Vector2(2f * _agentRadius);
            yield return NavMeshBuildInput.RotatedRectangle(new Vector2(footprint.X, footprint.Y), size, footprint.Angle);
        }
    }

    /// <summary>
    /// Samples the zone shrunk by the radius on each side, then redraws while the oracle finds the
    /// point blocked. For a radius of 0.5, a town 160 wide gives a range of 159.
    /// </summary>
    private static Vector2 RandomWalkable(TownLayout town, ShortestPathOracle oracle, System.Random random)
    {
        while (true)
        {
            var point = new Vector2(
                town.MinX + _agentRadius + ((float)random.NextDouble() * (town.MaxX - town.MinX - (2f * _agentRadius))),
                town.MinY + _agentRadius + ((float)random.NextDouble() * (town.MaxY - town.MinY - (2f * _agentRadius))));
            if (oracle.IsWalkable(point))
            {
                return point;
            }
        }
    }

    /// <summary>Polygons narrower than half a metre across.</summary>
    private static int Slivers(NavMesh mesh)
    {
        var count = 0;
        for (var p = 0; p < mesh.PolygonCount; p++)
        {
            var vertices = mesh.GetPolygonVertices(p);
            var width = float.MaxValue;
            // j trails i by one and starts at the last vertex, so the closing edge is covered too.
            for (int i = 0, j = vertices.Length - 1; i < vertices.Length; j = i++)
            {
                var edge = Vector2.Normalize(vertices[i] - vertices[j]);
                var across = 0f;
                foreach (var vertex in vertices)
                {
                    var offset = vertex - vertices[j];
                    // The edge has unit length, so this cross product is the vertex's
                    // perpendicular distance from the edge's line.
                    across = MathF.Max(across, MathF.Abs((edge.X * offset.Y) - (edge.Y * offset.X)));
                }

                // The smallest extent over all edges is the width of a convex polygon: a 4 by 0.3
                // rectangle measures 0.3 from its long edges and 4 from its short ones, so it
                // counts as a sliver.
                width = MathF.Min(width, across);
            }

            count += width < 0.5f ? 1 : 0;
        }

        return count;
    }

    /// <summary>
    /// The map's Y axis becomes world Z on ground at height 0; Map reverses this and drops the
    /// height.
    /// </summary>
    private static Vector3 World(Vector2 point) => new(point.X, 0f, point.Y);

    private static Vector2 Map(Vector3 point) => new(point.X, point.Z);
}
