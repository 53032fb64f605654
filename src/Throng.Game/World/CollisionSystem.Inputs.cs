using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Throng.Engine.Entities;
using Throng.Engine.Jobs;
using Throng.Game.SceneObjects;

namespace Throng.Game.World;

/// <summary>
/// What the recruitment jobs read of the frame, taken on the main thread: the chunks of units
/// and bullets with their team tags (shared values are not readable from jobs), one record per
/// leader and this frame's unit counts; and the lists the first job lays the frame out in.
/// </summary>
public sealed unsafe partial class CollisionSystem
{
    private RecruitmentFrame _frame;
    private NativeList<EntityChunk> _unitChunks;
    private NativeList<EntityChunk> _bulletChunks;
    private NativeList<PlayerInfo> _players;
    private EntityChunk[] _leaderChunks = new EntityChunk[TeamSlots];

    /// <summary>
    /// PERF: the frame's lists live as long as the system and only grow, instead of new ones
    /// every frame; each frame's chain is complete before the next frame refills them.
    /// </summary>
    private void CreateFrameInputs()
    {
        _frame = new RecruitmentFrame(256);
        _unitChunks = new NativeList<EntityChunk>(16);
        _bulletChunks = new NativeList<EntityChunk>(8);
        _players = new NativeList<PlayerInfo>(TeamSlots);
    }

    private void DisposeFrameInputs()
    {
        _frame.Dispose();
        _unitChunks.Dispose();
        _bulletChunks.Dispose();
        _players.Dispose();
    }

    private void TakeFrameInputs()
    {
        var unitCount = TakeUnits();
        var bulletRadius = TakeBullets();
        TakePlayers();
        var bounds = MeasureUnits();
        bounds.MaxRadius = Math.Max(bounds.MaxRadius, bulletRadius);
        _frame.Grid.Lay(bounds, unitCount);
        WorkOutRecruiters(_unitUpdateSystem.TeamSize);
    }

    /// <summary>Lists the unit chunks with their arrays and team tags in query order; returns the number of units.</summary>
    private int TakeUnits()
    {
        TakeChunks(_recruitsGroup, _unitChunks);
        var chunks = _frame.Chunks;
        chunks.Clear();
        var first = 0;
        for (var c = 0; c < _unitChunks.Length; c++)
        {
            var chunk = _unitChunks[c];
            chunks.Add(new RecruitmentChunk(
                chunk,
                (float*)chunk.GetValuesPointer(_translations),
                (float*)chunk.GetValuesPointer(_colliders),
                chunk.GetValuesPointer(_recruits),
                first,
                chunk.GetSharedComponent<TeamTagComponent>(EntityManager).Team));
            first += chunk.Count;
        }

        return first;
    }

    /// <summary>Lists the flying bullets; returns the largest squared radius among them.</summary>
    private float TakeBullets()
    {
        TakeChunks(_recruterCanDestroyGroup, _bulletChunks);
        var bullets = _frame.Bullets;
        bullets.Clear();
        var widest = 0f;
        for (var c = 0; c < _bulletChunks.Length; c++)
        {
            var chunk = _bulletChunks[c];
            var team = chunk.GetSharedComponent<TeamTagComponent>(EntityManager).Team;
            var entities = chunk.GetEntities();
            var translations = chunk.GetValues(_translations);
            var colliders = chunk.GetValues(_colliders);
            for (var i = 0; i < entities.Length; i++)
            {
                var position = translations[i].Value;
                var radius = colliders[i].Radius;
                widest = radius > widest ? radius : widest;
                bullets.Add(new BulletInfo
                {
                    Entity = entities[i],
                    Position = new Vector2(position.X, position.Z),
                    Radius = radius,
                    Team = team,
                });
            }
        }

        return widest;
    }

    /// <summary>The size rule: units and leaders take from other crowds no bigger than their own; neutral units count as smaller than any.</summary>
    private void WorkOutRecruiters(NativeArray<int> teamSizes)
    {
        // Teams past the counted ones, the neutral one among them, count as smaller than any.
        var counted = teamSizes.IsCreated ? Math.Min(teamSizes.Length, 255) : UnitUpdateSystem.TeamSlots;
        var sizes = (Span<int>)stackalloc int[counted];
        for (var team = 0; team < counted; team++)
        {
            sizes[team] = teamSizes.IsCreated ? teamSizes[team] : 0;
        }

        var recruitersOf = _frame.RecruitersOf;
        for (var own = 0; own <= counted; own++)
        {
            var ownSize = own < counted ? sizes[own] : -1;
            byte recruiters = 0;
            for (byte team = 0; team < TeamSlots && team < counted; team++)
            {
                if (team != own && sizes[team] >= ownSize)
                {
                    recruiters |= UnitGrid.TeamBit(team);
                }
            }

            if (own < counted)
            {
                recruitersOf[own] = recruiters;
            }
            else
            {
                // Every uncounted team has the same recruiters.
                recruitersOf.AsSpan()[counted..].Fill(recruiters);
            }
        }
    }

    /// <summary>
    /// Where the units stand and their largest squared radius, so the bands can place the units
    /// in cells as they go, on the main thread, which has nothing else to do before the jobs
    /// start; and how deep each chunk's units stand, so a band passes over the chunks that have
    /// no unit near it. PERF: four units at a time, as three vectors of their positions
    /// (CollisionBenchmarks).
    /// </summary>
    private UnitBounds MeasureUnits()
    {
        var bounds = UnitBounds.Empty;
        var chunks = _frame.Chunks;
        for (var c = 0; c < chunks.Length; c++)
        {
            var measured = MeasureChunk(chunks[c], out var numbers);
            bounds.MinX = Math.Min(bounds.MinX, measured.MinX);
            bounds.MaxX = Math.Max(bounds.MaxX, measured.MaxX);
            bounds.MinZ = Math.Min(bounds.MinZ, measured.MinZ);
            bounds.MaxZ = Math.Max(bounds.MaxZ, measured.MaxZ);
            bounds.MaxRadius = Math.Max(bounds.MaxRadius, measured.MaxRadius);

            // A depth that is not a number lands in some row all the same: such a chunk is never passed over.
            chunks[c] = numbers
                ? chunks[c].WithDepths(measured.MinZ, measured.MaxZ)
                : chunks[c].WithDepths(float.NegativeInfinity, float.PositiveInfinity);
        }

        return bounds;
    }

    /// <summary>
    /// The bounds of one chunk's units. A comparison that fails keeps the bound, so a position
    /// that is not a number is left out; <paramref name="numbers"/> tells whether there was none.
    /// </summary>
    private static UnitBounds MeasureChunk(in RecruitmentChunk chunk, out bool numbers)
    {
        var low = Vector128.Create(float.PositiveInfinity);
        var high = Vector128.Create(float.NegativeInfinity);
        Vector128<float> low0 = low, low1 = low, low2 = low, high0 = high, high1 = high, high2 = high;
        var widest = Vector128<float>.Zero;
        var odd = Vector128<float>.Zero;
        var bounds = UnitBounds.Empty;
        var translations = new ReadOnlySpan<float>(chunk.Positions, chunk.Count * 3);
        var radii = new ReadOnlySpan<float>(chunk.Radii, chunk.Count);
        var grouped = radii.Length & ~3;
        for (var i = 0; i < grouped; i += 4)
        {
            // Four units are x y z x | y z x y | z x y z.
            var at = translations.Slice(i * 3, 12);
            var first = Vector128.Create<float>(at);
            var second = Vector128.Create<float>(at[4..]);
            var third = Vector128.Create<float>(at[8..]);
            Widen(first, ref low0, ref high0);
            Widen(second, ref low1, ref high1);
            Widen(third, ref low2, ref high2);
            odd |= ~(Vector128.Equals(first, first) & Vector128.Equals(second, second) & Vector128.Equals(third, third));
            var radius = Vector128.Create<float>(radii.Slice(i, 4));
            widest = Vector128.ConditionalSelect(Vector128.GreaterThan(radius, widest), radius, widest);
        }

        numbers = odd == Vector128<float>.Zero;
        for (var i = grouped; i < radii.Length; i++)
        {
            numbers &= !float.IsNaN(translations[i * 3]) && !float.IsNaN(translations[(i * 3) + 2]);
            Include(ref bounds, translations[i * 3], translations[(i * 3) + 2], radii[i]);
        }

        for (var lane = 0; lane < 4; lane++)
        {
            bounds.MaxRadius = widest[lane] > bounds.MaxRadius ? widest[lane] : bounds.MaxRadius;
        }

        // One unit's x and z sit in the lanes (0, 2) of the first vector, (3, 1) of the first
        // and second, (2, 0) of the second and third, and (1, 3) of the third.
        Include(ref bounds, low0[0], low0[2], high0[0], high0[2]);
        Include(ref bounds, low0[3], low1[1], high0[3], high1[1]);
        Include(ref bounds, low1[2], low2[0], high1[2], high2[0]);
        Include(ref bounds, low2[1], low2[3], high2[1], high2[3]);
        return bounds;
    }

    private static void Widen(Vector128<float> values, ref Vector128<float> low, ref Vector128<float> high)
    {
        low = Vector128.ConditionalSelect(Vector128.LessThan(values, low), values, low);
        high = Vector128.ConditionalSelect(Vector128.GreaterThan(values, high), values, high);
    }

    private static void Include(ref UnitBounds bounds, float lowX, float lowZ, float highX, float highZ)
    {
        bounds.MinX = lowX < bounds.MinX ? lowX : bounds.MinX;
        bounds.MaxX = highX > bounds.MaxX ? highX : bounds.MaxX;
        bounds.MinZ = lowZ < bounds.MinZ ? lowZ : bounds.MinZ;
        bounds.MaxZ = highZ > bounds.MaxZ ? highZ : bounds.MaxZ;
    }

    private static void Include(ref UnitBounds bounds, float x, float z, float radius)
    {
        bounds.MinX = x < bounds.MinX ? x : bounds.MinX;
        bounds.MaxX = x > bounds.MaxX ? x : bounds.MaxX;
        bounds.MinZ = z < bounds.MinZ ? z : bounds.MinZ;
        bounds.MaxZ = z > bounds.MaxZ ? z : bounds.MaxZ;
        bounds.MaxRadius = radius > bounds.MaxRadius ? radius : bounds.MaxRadius;
    }

    /// <summary>Lists the query's chunks in query order.</summary>
    private static void TakeChunks(EntityQuery query, NativeList<EntityChunk> chunks)
    {
        chunks.Resize(query.CountChunks());
        chunks.Resize(query.CopyChunks(chunks.AsSpan()));
    }

    /// <summary>Every leader carries its own team tag and so sits in a chunk of its own: the chunk's first entity is the leader.</summary>
    private void TakePlayers()
    {
        _players.Clear();
        var chunkCount = _recruterGroup.CountChunks();
        if (chunkCount > _leaderChunks.Length)
        {
            _leaderChunks = new EntityChunk[Math.Max(chunkCount, _leaderChunks.Length * 2)];
        }

        chunkCount = _recruterGroup.CopyChunks(_leaderChunks);
        for (var c = 0; c < chunkCount; c++)
        {
            var chunk = _leaderChunks[c];
            if (chunk.Count == 0)
            {
                continue;
            }

            var position = chunk.GetValues(_translations)[0].Value;
            _players.Add(new PlayerInfo(
                chunk.GetSharedComponent<TeamTagComponent>(EntityManager).Team,
                new Vector2(position.X, position.Z),
                chunk.GetValues(_colliders)[0].Radius));
        }
    }
}
