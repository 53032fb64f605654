/*
 * Checks the grid that finds an agent's nearest neighbours against a brute-force search, and
 * checks its ordering and its limits. Rebuild has to run first: it takes positions, velocities,
 * settings and active flags and sorts them into slots. FindNearest then fills the caller's spans
 * with slot numbers and squared distances and returns how many it wrote. A slot is not an agent
 * index; grid.View translates it and gives the data stored with it.
 */
using System.Numerics;
using Throng.Engine.Navigation;

namespace Throng.Engine.Tests.Navigation;

public sealed class NavNeighbourGridTests
{
    /// <summary>
    /// The cases cover a wide spread, a crowd packed into 1.5 units, a range so short that few are
    /// found, and a range of 8 that spans many of the 1-unit cells.
    /// </summary>
    [Theory]
    [InlineData(400, 20f, 2.2f)]
    [InlineData(400, 1.5f, 2.2f)]
    [InlineData(60, 20f, 0.3f)]
    [InlineData(300, 3f, 8f)]
    public void NearestSearchFindsExactlyTheNearestWithinRange(int count, float spread, float range)
    {
        var grid = new NavNeighbourGrid(Vector2.Zero, new Vector2(20f, 20f), 1f);
        // The seed depends on the case alone, so a failure repeats: 400 agents over 20 units give
        // 600.
        var random = new System.Random(count + (int)(spread * 10));
        var positions = new Vector2[count];
        var active = new bool[count];
        var velocities = new Vector2[count];
        var settings = new NavAgentSettings[count];
        var centre = new Vector2(2f, 17f);
        for (var i = 0; i < count; i++)
        {
            var point = centre + new Vector2((float)(random.NextDouble() - 0.5) * spread, (float)(random.NextDouble() - 0.5) * spread);
            // With a spread of 20 around (2, 17), many points fall outside and are clamped, which
            // piles agents up on the grid's borders and corners.
            positions[i] = Vector2.Clamp(point, Vector2.Zero, new Vector2(20f, 20f));
            // Every seventh agent is inactive. It must not turn up as a neighbour, though the loop
            // below still searches from its position.
            active[i] = i % 7 != 3;
            // A different velocity for each index, so data that ended up in another agent's slot
            // is noticed.
            velocities[i] = new Vector2(i, -i);
            settings[i] = NavAgentSettings.Default with { Radius = 0.1f + (i * 0.01f), AvoidancePriority = i % 100 };
        }

        grid.Rebuild(positions, velocities, settings, active);
        Span<int> found = stackalloc int[8];
        Span<float> distances = stackalloc float[8];
        for (var self = 0; self < count; self++)
        {
            var n = grid.FindNearest(positions[self], self, range, found, distances);

            // Reference answer: the squared distances strictly inside the range, without self or
            // inactive agents, sorted and cut to the 8 the spans can hold.
            var expected = Enumerable.Range(0, count)
                .Where(j => j != self && active[j] && Vector2.DistanceSquared(positions[j], positions[self]) < range * range)
                .Select(j => Vector2.DistanceSquared(positions[j], positions[self]))
                .Order()
                .Take(8)
                .ToArray();
            Assert.Equal(expected.Length, n);
            for (var k = 0; k < n; k++)
            {
                // Distances are compared and not agents, since agents at equal distance may come
                // in either order.
                Assert.Equal(expected[k], distances[k], 5);
                var agent = grid.View.AgentAt(found[k]);
                Assert.Equal(distances[k], Vector2.DistanceSquared(positions[agent], positions[self]), 5);
                // What avoidance reads of a neighbour travels with it into its sorted slot.
                Assert.Equal(positions[agent], grid.View.PositionAt(found[k]));
                Assert.Equal(velocities[agent], grid.View.VelocityAt(found[k]));
                Assert.Equal(new NavNeighbourTraits(settings[agent].Radius, settings[agent].AvoidancePriority), grid.View.TraitsAt(found[k]));
                Assert.True(active[agent] && agent != self);
            }
        }
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.25f)]
    public void ASearchForEightOrdersTiesAsASearchForMoreDoes(float spacing)
    {
        // Agents on a lattice, some on the very same spot: neighbours at equal distances
        // everywhere, whose order decides the order avoidance adds up its pushes in.
        var grid = new NavNeighbourGrid(Vector2.Zero, new Vector2(20f, 20f), 1f);
        var positions = new Vector2[600];
        for (var i = 0; i < positions.Length; i++)
        {
            // 20 columns and 15 rows make 300 spots for 600 agents, two on each: agents 0 and 20
            // both stand at (3, 3).
            positions[i] = new Vector2(3f + (i % 20 * spacing), 3f + (i / 40 * spacing));
        }

        grid.Rebuild(positions, new Vector2[positions.Length], new NavAgentSettings[positions.Length], Enumerable.Repeat(true, positions.Length).ToArray());
        Span<int> eight = stackalloc int[8];
        Span<float> eightDistances = stackalloc float[8];
        Span<int> nine = stackalloc int[9];
        Span<float> nineDistances = stackalloc float[9];
        for (var self = 0; self < positions.Length; self++)
        {
            var found = grid.FindNearest(positions[self], self, 2.2f, eight, eightDistances);
            var more = grid.FindNearest(positions[self], self, 2.2f, nine, nineDistances);

            // If nine were found the search for eight must return 8, otherwise both return the
            // same count.
            Assert.Equal(Math.Min(more, 8), found);
            // Compares the slots in order and exactly, so the choice among equally near neighbours
            // must not depend on how many were asked for.
            Assert.Equal(nine[..found].ToArray(), eight[..found].ToArray());
            Assert.Equal(nineDistances[..found].ToArray(), eightDistances[..found].ToArray());
        }
    }

    [Fact]
    public void ASearchWithNoRoomFindsNothingAndDistancesMustKeepUpWithSlots()
    {
        var grid = new NavNeighbourGrid(Vector2.Zero, new Vector2(4f, 4f), 1f);
        Vector2[] positions = [new(1f, 1f), new(1.2f, 1f)];
        grid.Rebuild(positions, new Vector2[2], new NavAgentSettings[2], [true, true]);

        // Empty spans are allowed and give 0, although a neighbour is in range.
        Assert.Equal(0, grid.FindNearest(positions[0], 0, 2f, [], []));
        // Two slots with room for one distance must throw, even though one neighbour is all there
        // is to report.
        Assert.Throws<ArgumentException>(() => grid.FindNearest(positions[0], 0, 2f, new int[2], new float[1]));
        // Agent 1 is 0.2 away and is the one result; the searching agent, index 0, is left out.
        Assert.Equal(1, grid.FindNearest(positions[0], 0, 2f, new int[2], new float[2]));
    }
}
