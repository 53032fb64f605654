namespace Throng.Game.World;

/// <summary>
/// Lays out the town from a seed: blocks of houses on a street grid, a few plazas with a
/// fountain, one park of trees, spawn points in a ring on the streets. The shipped
/// town's file began as its output for <see cref="TownSeed"/>; the file is the map now and may
/// be edited by hand, so the two need not stay equal.
/// </summary>
public static class TownLayoutGenerator
{
    public const int TownSeed = 20240611;
    private const float HalfSize = 80f;
    private const float EdgeStreet = 7f;
    private const float Alley = 1f;

    // The band the spawn ring's radius is chosen from: about as far out as the leaders of a
    // full match stood before, so they meet about as soon.
    private const float RingMin = 55f;
    private const float RingMax = 62f;
    private const float RingStep = 0.25f;
    private const int SpawnCount = 6;

    public static TownLayout Generate(int seed)
    {
        var random = new System.Random(seed);
        var columns = Cuts(random);
        var rows = Cuts(random);
        var houses = new List<TownFootprint>();
        var props = new List<TownFootprint>();
        var plazas = new List<TownArea>();
        var parks = new List<TownArea>();
        var openBlocks = PickOpenBlocks(random, columns.Count, rows.Count);
        for (var c = 0; c < columns.Count; c++)
        {
            for (var r = 0; r < rows.Count; r++)
            {
                var (x0, x1) = columns[c];
                var (y0, y1) = rows[r];
                switch (openBlocks.GetValueOrDefault((c, r)))
                {
                    case 'P':
                        AddPlaza(random, plazas, props, x0, x1, y0, y1);
                        break;
                    case 'G':
                        AddPark(random, parks, props, x0, x1, y0, y1);
                        break;
                    default:
                        AddHouses(random, houses, x0, x1, y0, y1);
                        break;
                }
            }
        }

        return new TownLayout
        {
            Name = "town",
            Seed = seed,
            MinX = -HalfSize,
            MinY = -HalfSize,
            MaxX = HalfSize,
            MaxY = HalfSize,
            Houses = houses,
            Props = props,
            Plazas = plazas,
            Parks = parks,
            SpawnPoints = SpawnPoints(columns, rows),
        };
    }

    /// <summary>Block spans along one axis: blocks of 12–18 units with streets of 6–8 between.</summary>
    private static List<(float, float)> Cuts(System.Random random)
    {
        var spans = new List<(float, float)>();
        var at = -HalfSize + EdgeStreet;
        while (true)
        {
            var size = Round(Between(random, 12f, 18f));
            if (at + size > HalfSize - EdgeStreet)
            {
                break;
            }

            spans.Add((at, at + size));
            at = Round(at + size + Between(random, 6f, 8f));
        }

        return spans;
    }

    private static Dictionary<(int, int), char> PickOpenBlocks(System.Random random, int columns, int rows)
    {
        var open = new Dictionary<(int, int), char>();
        var parkColumn = random.Next(1, columns - 2);
        var parkRow = random.Next(1, rows - 2);
        open[(parkColumn, parkRow)] = 'G';
        open[(parkColumn + 1, parkRow)] = 'G';
        while (open.Count < 5)
        {
            var block = (random.Next(columns), random.Next(rows));
            open.TryAdd(block, 'P');
        }

        return open;
    }

    private static void AddHouses(System.Random random, List<TownFootprint> houses, float x0, float x1, float y0, float y1)
    {
        var across = random.Next(1, 4);
        var along = random.Next(1, 3);
        var turned = random.NextDouble() < 0.15;
        var xs = Split(random, x0, x1, across);
        var ys = Split(random, y0, y1, along);
        for (var i = 0; i < across; i++)
        {
            for (var j = 0; j < along; j++)
            {
                var width = xs[i + 1] - xs[i] - Alley;
                var depth = ys[j + 1] - ys[j] - Alley;
                var angle = turned ? Round(Between(random, -12f, 12f)) : 0f;
                var shrink = turned ? 0.8f : 1f;
                houses.Add(new TownFootprint(
                    Round((xs[i] + xs[i + 1]) * 0.5f), Round((ys[j] + ys[j + 1]) * 0.5f),
                    Round(width * shrink), Round(depth * shrink), angle, Round(Between(random, 4f, 20f))));
            }
        }
    }

    private static float[] Split(System.Random random, float from, float to, int parts)
    {
        var cuts = new float[parts + 1];
        cuts[0] = from - (Alley * 0.5f);
        cuts[parts] = to + (Alley * 0.5f);
        for (var k = 1; k < parts; k++)
        {
            cuts[k] = Round(from + ((to - from) * (k + Between(random, -0.25f, 0.25f)) / parts));
        }

        return cuts;
    }

    private static void AddPlaza(System.Random random, List<TownArea> plazas, List<TownFootprint> props, float x0, float x1, float y0, float y1)
    {
        var (cx, cy) = (Round((x0 + x1) * 0.5f), Round((y0 + y1) * 0.5f));
        plazas.Add(new TownArea($"plaza_{plazas.Count}", cx, cy, x1 - x0, y1 - y0));
        props.Add(new TownFootprint(cx, cy, 3f, 3f, Round(Between(random, 0f, 45f)), 1.5f));
    }

    private static void AddPark(System.Random random, List<TownArea> parks, List<TownFootprint> props, float x0, float x1, float y0, float y1)
    {
        parks.Add(new TownArea($"park_{parks.Count}", Round((x0 + x1) * 0.5f), Round((y0 + y1) * 0.5f), x1 - x0, y1 - y0));
        for (var x = x0 + 2.5f; x < x1 - 2f; x += 4f)
        {
            for (var y = y0 + 2.5f; y < y1 - 2f; y += 4f)
            {
                if (random.NextDouble() < 0.6)
                {
                    props.Add(new TownFootprint(Round(x + Between(random, -0.6f, 0.6f)), Round(y + Between(random, -0.6f, 0.6f)), 0.8f, 0.8f, Round(Between(random, 0f, 90f)), 5f));
                }
            }
        }
    }

    /// <summary>
    /// One spawn point for every leader of a full match, all equally far from the middle of the
    /// town and spread round it as evenly as its streets allow. Wandering units walk from one
    /// random point to the next, so within seconds they crowd towards the middle; a leader that
    /// starts a few steps nearer the middle than the others reaches that crowd first and wins far
    /// more than its share. The points are where a circle about the middle crosses the streets'
    /// centre lines: of the circles in the band, the one whose points on the streets give six nearest
    /// to a sixth of a turn apart.
    /// </summary>
    private static List<TownPoint> SpawnPoints(List<(float, float)> columns, List<(float, float)> rows)
    {
        var across = StreetLines(columns);
        var along = StreetLines(rows);
        var candidates = new List<TownPoint>();
        List<TownPoint> best = [];
        var bestError = float.MaxValue;
        for (var step = 0; RingMin + (step * RingStep) <= RingMax; step++)
        {
            var radius = RingMin + (step * RingStep);
            candidates.Clear();
            AddStreetPointsOnCircle(candidates, radius, across, alongX: false);
            AddStreetPointsOnCircle(candidates, radius, along, alongX: true);
            foreach (var first in candidates)
            {
                var ring = RingFrom(first, candidates);
                var error = GapError(ring);
                if (error < bestError)
                {
                    (best, bestError) = (ring, error);
                }
            }
        }

        // Round the ring from the east, so neighbouring slots are neighbours on the map.
        return [.. best.OrderBy(Angle)];
    }

    /// <summary>The centre line of every street between two blocks, along one axis.</summary>
    private static List<float> StreetLines(List<(float, float)> spans)
    {
        var lines = new List<float>();
        for (var i = 0; i + 1 < spans.Count; i++)
        {
            lines.Add((spans[i].Item2 + spans[i + 1].Item1) * 0.5f);
        }

        return lines;
    }

    /// <summary>Where the circle of the radius crosses each line (x = line, or y = line when <paramref name="alongX"/>).</summary>
    private static void AddStreetPointsOnCircle(List<TownPoint> candidates, float radius, List<float> lines, bool alongX)
    {
        foreach (var line in lines)
        {
            if (MathF.Abs(line) >= radius)
            {
                continue;
            }

            var other = MathF.Sqrt((radius * radius) - (line * line));
            foreach (var side in (ReadOnlySpan<float>)[other, -other])
            {
                candidates.Add(alongX ? new TownPoint(Round(side), Round(line)) : new TownPoint(Round(line), Round(side)));
            }
        }
    }

    /// <summary>The first point and, for each further sixth of a turn from it, the candidate nearest that direction.</summary>
    private static List<TownPoint> RingFrom(TownPoint first, List<TownPoint> candidates)
    {
        var ring = new List<TownPoint> { first };
        var start = Angle(first);
        for (var k = 1; k < SpawnCount; k++)
        {
            var wanted = start + (k * MathF.Tau / SpawnCount);
            ring.Add(candidates.MinBy(point => MathF.Abs(Turn(Angle(point) - wanted)))!);
        }

        return ring;
    }

    /// <summary>How far the widest or narrowest gap between neighbours of the ring is from a sixth of a turn, in radians.</summary>
    private static float GapError(List<TownPoint> ring)
    {
        var angles = ring.Select(Angle).Order().ToArray();
        var error = 0f;
        for (var i = 0; i < angles.Length; i++)
        {
            var gap = i + 1 < angles.Length ? angles[i + 1] - angles[i] : angles[0] + MathF.Tau - angles[i];
            error = MathF.Max(error, MathF.Abs(gap - (MathF.Tau / SpawnCount)));
        }

        return error;
    }

    private static float Angle(TownPoint point) => MathF.Atan2(point.Y, point.X) is var angle && angle < 0f ? angle + MathF.Tau : angle;

    /// <summary>An angle brought into (−π, π].</summary>
    private static float Turn(float angle) => MathF.IEEERemainder(angle, MathF.Tau);

    private static float Between(System.Random random, float min, float max) => min + ((float)random.NextDouble() * (max - min));

    private static float Round(float value) => MathF.Round(value * 100f) / 100f;
}
