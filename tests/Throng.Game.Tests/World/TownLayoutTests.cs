using System.Numerics;
using Throng.Engine.Navigation;
using Throng.Game.World;

namespace Throng.Game.Tests.World;

public sealed class TownLayoutTests : CleanStateTest
{
    // The shipped map is data that may be edited by hand; these are what any town must keep,
    // checked on the shipped file and on what the generator makes from a few seeds.
    public static TheoryData<string> Towns => new() { "shipped", $"seed {TownLayoutGenerator.TownSeed}", "seed 1", "seed 77" };

    [Theory]
    [MemberData(nameof(Towns))]
    public void ATownIsA160SquareWithAClosedEdgeAndHousesOnlyWhereNothingElseIs(string source)
    {
        var town = Town(source);
        var mesh = NavMeshBuilder.Build(town.ToNavMeshInput(0.5f));

        Assert.Equal((160f, 160f), (town.MaxX - town.MinX, town.MaxY - town.MinY));
        Assert.True(town.Houses.Count > 100 && town.Plazas.Count >= 2 && town.Parks.Count >= 1 && town.SpawnPoints.Count >= 6);

        // Closed edge: nothing walkable past the zone, and a free street all round inside it.
        Assert.True(mesh.Bounds.Min.X >= town.MinX && mesh.Bounds.Min.Z >= town.MinY && mesh.Bounds.Max.X <= town.MaxX && mesh.Bounds.Max.Z <= town.MaxY);
        var houses = town.Houses.Select(Corners).ToArray();
        foreach (var house in houses)
        {
            // Each corner must lie more than 6 inside the zone, which keeps a full street width
            // free along the edge.
            Assert.All(house, c => Assert.True(c.X > town.MinX + 6f && c.X < town.MaxX - 6f && c.Y > town.MinY + 6f && c.Y < town.MaxY - 6f, $"{c} is on the edge street"));
        }

        for (var i = 0; i < houses.Length; i++)
        {
            // Starting at i + 1 compares each pair once and never a house with itself.
            for (var j = i + 1; j < houses.Length; j++)
            {
                Assert.False(Overlap(houses[i], houses[j]), $"{town.Houses[i]} overlaps {town.Houses[j]}");
            }

            foreach (var area in town.Plazas.Concat(town.Parks))
            {
                // Areas have no angle of their own, so they are wrapped as unrotated footprints to
                // go through the same outline test.
                Assert.False(Overlap(houses[i], Corners(new TownFootprint(area.X, area.Y, area.Width, area.Depth, 0f, 0f))), $"{town.Houses[i]} stands on {area.Name}");
            }

            foreach (var prop in town.Props)
            {
                Assert.False(Overlap(houses[i], Corners(prop)), $"{town.Houses[i]} stands on {prop}");
            }

            // Spawn points stand on the streets: a house keeps at least half a street's width off each.
            foreach (var spawn in town.SpawnPoints)
            {
                // Half of a 6-unit street is 3, and 2.9 leaves a little slack. Distance works on
                // the outline, so turned houses are measured correctly.
                Assert.True(Distance(new Vector2(spawn.X, spawn.Y), houses[i]) >= 2.9f, $"{town.Houses[i]} is in the street at {spawn}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Towns))]
    public void EveryPlazaAndParkCanBeWalkedToFromTheFirstSpawnPoint(string source)
    {
        var town = Town(source);
        var mesh = NavMeshBuilder.Build(town.ToNavMeshInput(0.5f));
        var path = new NavMeshPath();
        // The layout is flat, and its Y becomes Z on the mesh.
        var start = new Vector3(town.SpawnPoints[0].X, 0f, town.SpawnPoints[0].Y);

        foreach (var area in town.Plazas.Concat(town.Parks))
        {
            // Just inside the area's edge: its middle may hold a fountain or a tree.
            var inside = new Vector3(area.X + (area.Width * 0.5f) - 1f, 0f, area.Y);
            // The search reaches 0.9 while the point lies 1 inside the area's edge, so a hit
            // cannot be on the street beyond that edge.
            var hit = mesh.FindNearestPoint(inside, new Vector3(0.9f, 0.1f, 0.9f), 0, NavAreas.WalkableMask);
            Assert.True(hit.Hit, $"nothing walkable in {area.Name}");
            Assert.True(mesh.CalculatePath(start, hit.Position, new Vector3(0.1f), NavAreas.WalkableMask, path) && path.Status == NavPathStatus.Complete, $"{area.Name} cannot be reached");
        }
    }

    /// <summary>
    /// Wandering units gather towards the middle of the town within seconds of the start, so a
    /// leader that starts nearer the middle than the others reaches them first and wins more than
    /// its share: each spawn point is as far from the middle as every other, and they stand round
    /// it about a sixth of a turn apart, so no leader starts with a neighbour much nearer than the rest have.
    /// </summary>
    [Theory]
    [MemberData(nameof(Towns))]
    public void SpawnPointsAreEquallyFarFromTheMiddleAndEvenlyRoundIt(string source)
    {
        var town = Town(source);
        var middle = new Vector2(town.MinX + town.MaxX, town.MinY + town.MaxY) * 0.5f;
        var offsets = town.SpawnPoints.Select(p => new Vector2(p.X, p.Y) - middle).ToArray();
        var radii = offsets.Select(o => o.Length()).ToArray();
        var angles = offsets.Select(o => MathF.Atan2(o.Y, o.X) * 180f / MathF.PI).Select(a => a < 0f ? a + 360f : a).Order().ToArray();
        var gaps = angles.Select((a, i) => (i + 1 < angles.Length ? angles[i + 1] : angles[0] + 360f) - a).ToArray();

        Assert.Equal(6, offsets.Length);
        Assert.True(radii.Max() - radii.Min() <= 0.1f, $"spawn points from {radii.Min()} to {radii.Max()} from the middle");
        Assert.All(gaps, gap => Assert.InRange(gap, 50f, 70f));
    }

    [Fact]
    public void ShippedTownHasSpreadReachableSpawnPointsOnTheMesh()
    {
        var town = TownLayoutLoader.LoadTown();
        Assert.NotNull(town);
        var mesh = NavMeshBuilder.Build(town.ToNavMeshInput(0.5f));
        var path = new NavMeshPath();

        // The 160 square runs from -80 to 80, and the margin of 0.5 brings each side in to 79.5.
        Assert.Equal(new NavMeshBounds(new Vector3(-79.5f, 0f, -79.5f), new Vector3(79.5f, 0f, 79.5f)), mesh.Bounds);
        Assert.True(town.Houses.Count > 100 && town.Plazas.Count >= 2 && town.Parks.Count >= 1);
        Assert.True(town.SpawnPoints.Count >= 6);
        foreach (var spawn in town.SpawnPoints)
        {
            var from = new Vector3(spawn.X, 0f, spawn.Y);
            // The exact comparison requires the spawn point to be on the mesh already, not just
            // near it.
            Assert.Equal(from, mesh.FindNearestPoint(from, new Vector3(0.01f), 0, NavAreas.WalkableMask).Position);
            // Every ordered pair is visited, so each route is checked in both directions.
            foreach (var other in town.SpawnPoints)
            {
                if (other != spawn)
                {
                    Assert.True(Vector2.Distance(new(spawn.X, spawn.Y), new(other.X, other.Y)) > 40f);
                    Assert.True(mesh.CalculatePath(from, new Vector3(other.X, 0f, other.Y), new Vector3(0.1f), NavAreas.WalkableMask, path));
                    Assert.Equal(NavPathStatus.Complete, path.Status);
                }
            }
        }
    }

    [Fact]
    public void StreetsBetweenBlocksStayWideEnough()
    {
        var town = TownLayoutGenerator.Generate(TownLayoutGenerator.TownSeed);
        var mesh = NavMeshBuilder.Build(town.ToNavMeshInput(0.5f));

        // An agent of radius 3 (a 6-unit street less a body each side) still crosses the map.
        foreach (var spawn in town.SpawnPoints)
        {
            var hit = mesh.FindNearestPoint(new Vector3(spawn.X, 0f, spawn.Y), new Vector3(2.4f), 0, NavAreas.WalkableMask);
            Assert.True(hit.Hit && hit.Distance < 1e-4f);
            foreach (var house in town.Houses)
            {
                // The larger of the two axis gaps is the clearance from an unrotated box. With the
                // spawn at (0, 0) and a 10 by 10 house at (8, 2), the gaps are 3 and -3, giving 3.
                // It is negative inside the house, and diagonally it is less than the true
                // distance.
                var gap = MathF.Max(MathF.Abs(spawn.X - house.X) - (house.Width * 0.5f), MathF.Abs(spawn.Y - house.Y) - (house.Depth * 0.5f));
                Assert.True(gap >= 2.9f, $"spawn {spawn} is {gap} from {house}");
            }
        }
    }

    [Fact]
    public void TinyLayoutBecomesMeshInputWithGrownHousesAndShrunkEdge()
    {
        var layout = new TownLayout
        {
            MinX = 0f,
            MinY = 0f,
            MaxX = 20f,
            MaxY = 10f,
            Houses = [new TownFootprint(5f, 5f, 4f, 4f, 0f, 10f)],
            Props = [new TownFootprint(15f, 5f, 2f, 2f, 45f, 1f)],
        };
        var mesh = NavMeshBuilder.Build(layout.ToNavMeshInput(0.5f));

        // The house spans 3 to 7 and grows to 7.5; from 6.9 that side is only 0.6 away, so it is
        // the nearest way out.
        var insideHouse = mesh.FindNearestPoint(new Vector3(5f, 0f, 6.9f), new Vector3(5f), 0, NavAreas.WalkableMask);
        // From the centre of the prop its four sides are equally near, at 1 plus the margin of
        // 0.5, so only the distance is checked below and not the position.
        var insideProp = mesh.FindNearestPoint(new Vector3(15f, 0f, 5f), new Vector3(5f), 0, NavAreas.WalkableMask);
        // Starts outside the zone, whose edge at 0 has moved in to 0.5.
        var pastEdge = mesh.FindNearestPoint(new Vector3(10f, 0f, -3f), new Vector3(5f), 0, NavAreas.WalkableMask);

        Assert.Equal(new Vector3(5f, 0f, 7.5f), insideHouse.Position);
        Assert.Equal(1.5f, Vector3.Distance(insideProp.Position, new Vector3(15f, 0f, 5f)), 3);
        Assert.Equal(new Vector3(10f, 0f, 0.5f), pastEdge.Position);
    }

    /// <summary>
    /// Each case reaches a later check than the one before: unreadable json, then a zone with MinX
    /// above MaxX, then a valid zone with a null list.
    /// </summary>
    [Theory]
    [InlineData("{ not json", "TownLayoutLoader::Parse() Error, bad json in \"test\"")]
    [InlineData("{ \"MinX\": 5, \"MaxX\": 1, \"MaxY\": 3 }", "TownLayoutLoader::Parse() Error, \"test\" has no map zone")]
    [InlineData("{ \"MaxX\": 1, \"MaxY\": 3, \"Houses\": null }", "TownLayoutLoader::Parse() Error, \"test\" has an empty list")]
    public void DamagedLayoutsAreLoggedAndGiveNoLayout(string json, string message)
    {
        Assert.Null(TownLayoutLoader.Parse(json, "test"));

        // Exactly one error may be logged, and only its beginning is fixed.
        Assert.StartsWith(message, Assert.Single(LogSink.Errors));
    }

    [Fact]
    public void MissingLayoutFileIsLoggedAndGivesNoLayout()
    {
        // A missing file gives null, so callers must check the result; no exception gets out.
        Assert.Null(TownLayoutLoader.Load("/nonexistent/town.json"));

        Assert.StartsWith("TownLayoutLoader::Load() Error, cannot read \"/nonexistent/town.json\"", Assert.Single(LogSink.Errors));
    }

    /// <summary>
    /// "seed 77" is cut after the prefix and parsed as 77; a source in another form throws.
    /// </summary>
    private static TownLayout Town(string source) =>
        source == "shipped" ? TownLayoutLoader.LoadTown()! : TownLayoutGenerator.Generate(int.Parse(source["seed ".Length..], System.Globalization.CultureInfo.InvariantCulture));

    private static Vector2[] Corners(TownFootprint footprint) =>
        NavMeshBuildInput.RotatedRectangle(new Vector2(footprint.X, footprint.Y), new Vector2(footprint.Width, footprint.Depth), footprint.Angle);

    // Two convex outlines overlap unless some edge direction of either separates them (touching is not overlapping).
    private static bool Overlap(Vector2[] a, Vector2[] b) => !Separated(a, b) && !Separated(b, a);

    /// <summary>
    /// Tries only the directions given by the first outline's edges, which is why Overlap calls it
    /// both ways round.
    /// </summary>
    private static bool Separated(Vector2[] edges, Vector2[] other)
    {
        for (var i = 0; i < edges.Length; i++)
        {
            var edge = edges[(i + 1) % edges.Length] - edges[i];
            // Perpendicular to the edge and not normalised, so projections are scaled by the
            // edge's length.
            var axis = new Vector2(-edge.Y, edge.X);
            var (minA, maxA) = Project(edges, axis);
            var (minB, maxB) = Project(other, axis);
            // The tolerance lets touching outlines count as separate. Because of that scaling,
            // 0.001 amounts to 0.0001 units for an edge of length 10.
            if (maxA <= minB + 1e-3f || maxB <= minA + 1e-3f)
            {
                return true;
            }
        }

        return false;
    }

    private static (float Min, float Max) Project(Vector2[] points, Vector2 axis)
    {
        var values = points.Select(p => Vector2.Dot(p, axis)).ToArray();
        return (values.Min(), values.Max());
    }

    // Distance from a point to a convex outline: zero inside, else to the nearest edge.
    private static float Distance(Vector2 point, Vector2[] outline)
    {
        // Stays true while the point is on the left of or on each edge, which requires the outline
        // to run counter-clockwise.
        var inside = true;
        var nearest = float.MaxValue;
        for (var i = 0; i < outline.Length; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Length];
            var edge = b - a;
            inside &= ((edge.X * (point.Y - a.Y)) - (edge.Y * (point.X - a.X))) >= 0f;
            // The clamp keeps the nearest point on the edge itself. For an edge from (0, 0) to (4,
            // 0) and the point (6, 3), t is 24 / 16 = 1.5, cut to 1, so the distance is taken from
            // (4, 0). Edges must have length, or the division gives NaN.
            var t = Math.Clamp(Vector2.Dot(point - a, edge) / edge.LengthSquared(), 0f, 1f);
            nearest = MathF.Min(nearest, Vector2.Distance(point, a + (edge * t)));
        }

        return inside ? 0f : nearest;
    }
}
