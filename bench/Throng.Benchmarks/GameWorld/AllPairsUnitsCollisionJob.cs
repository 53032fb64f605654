/*
 * Records every contact that could turn a unit of one chunk, without changing any unit itself.
 * Execute settles the chunk's own team and size once, then passes over the other unit chunks, the
 * leaders and finally, through CompareBullets, the bullets. A touch becomes one entry in
 * CollisionResults under the touched unit, so a unit pressed by three others gets three entries,
 * which AllPairsSelectBestResult later sums per team. Both outputs are parallel writers, and the
 * rest of the shared data is only read.
 */
using System.Numerics;
using Throng.Engine.Entities;
using Throng.Engine.Jobs;
using Throng.Game.SceneObjects;
using Throng.Game.World;

namespace Throng.Benchmarks.GameWorld;

/// <summary>
/// The contact test in its plain form, the reference the grid is measured against: for one
/// unit chunk, every unit of every other chunk whose team may recruit it, every leader and every
/// bullet, pair by pair.
/// </summary>
internal struct AllPairsUnitsCollisionJob : IChunkJob
{
    /// <summary>
    /// UnitTeams runs parallel to this list, and Execute's chunkIndex indexes both, so the job has
    /// to be scheduled over the same chunks in the same order.
    /// </summary>
    public NativeList<EntityChunk> UnitChunks;
    public NativeList<byte> UnitTeams;
    public NativeArray<int> TeamSizes;
    public NativeList<PlayerInfo> Players;
    public NativeList<EntityChunk> BulletChunks;
    public NativeList<byte> BulletTeams;
    public ComponentHandle<Translation> Translations;
    public ComponentHandle<ColliderComponent> Colliders;
    public ComponentHandle<RecruitComponent> Recruits;
    public NativeMultiValueHashMap<Entity, CollisionResult>.ParallelWriter CollisionResults;
    public NativeQueue<Entity>.ParallelWriter WaitDestroy;
    public float Time;

    public void Execute(EntityChunk chunk, int chunkIndex, int firstEntityIndex)
    {
        var own = UnitTeams[chunkIndex];
        var ownSize = SizeOf(own);
        var entities = chunk.GetEntities();
        var positions = chunk.GetValues(Translations);
        var recruits = chunk.GetValues(Recruits);
        for (var d = 0; d < UnitChunks.Length; d++)
        {
            // The team is held per chunk, so one test here rules out a whole chunk before its
            // positions are fetched.
            var team = UnitTeams[d];
            if (d == chunkIndex || !MayRecruit(team, own, ownSize))
            {
                continue;
            }

            var other = UnitChunks[d];
            var otherPositions = other.GetValues(Translations);
            var otherRadii = other.GetValues(Colliders);
            for (var j = 0; j < otherPositions.Length; j++)
            {
                var from = Flat(otherPositions[j].Value);
                for (var k = 0; k < entities.Length; k++)
                {
                    // A lock ends at the very moment it names: with LockedToTime 5 a unit is
                    // skipped at 4.9 and can be touched again at 5.
                    if (recruits[k].LockedToTime <= Time && DistanceSquared(from, Flat(positions[k].Value)) <= otherRadii[j].Radius)
                    {
                        CollisionResults.Add(entities[k], new CollisionResult(team, CollisionSystem.UnitRecrouteForce));
                    }
                }
            }
        }

        for (var p = 0; p < Players.Length; p++)
        {
            var player = Players[p];
            if (!MayRecruit(player.Team, own, ownSize))
            {
                continue;
            }

            for (var k = 0; k < entities.Length; k++)
            {
                if (recruits[k].LockedToTime <= Time && DistanceSquared(player.Position, Flat(positions[k].Value)) <= player.ColliderRadius)
                {
                    CollisionResults.Add(entities[k], new CollisionResult(player.Team, CollisionSystem.PlayerRecrouteForce));
                }
            }
        }

        CompareBullets(entities, positions, recruits, own);
    }

    private void CompareBullets(ReadOnlySpan<Entity> entities, Span<Translation> positions, Span<RecruitComponent> recruits, byte own)
    {
        for (var b = 0; b < BulletChunks.Length; b++)
        {
            var team = BulletTeams[b];
            // Team sizes play no part here, unlike in MayRecruit, so a bullet of a small team also
            // turns units of a larger one.
            if (team >= CollisionSystem.TeamSlots || team == own)
            {
                continue;
            }

            var bullets = BulletChunks[b];
            var bulletEntities = bullets.GetEntities();
            var bulletPositions = bullets.GetValues(Translations);
            var bulletRadii = bullets.GetValues(Colliders);
            for (var i = 0; i < bulletEntities.Length; i++)
            {
                var from = Flat(bulletPositions[i].Value);
                for (var k = 0; k < entities.Length; k++)
                {
                    if (recruits[k].LockedToTime <= Time && DistanceSquared(from, Flat(positions[k].Value)) <= bulletRadii[i].Radius)
                    {
                        CollisionResults.Add(entities[k], new CollisionResult(team, CollisionSystem.BulletRecrouteForce));
                        WaitDestroy.Enqueue(bulletEntities[i]);
                        // A bullet touches at most one unit of this chunk, the first in chunk
                        // order rather than the nearest. Other chunks test the same bullet on
                        // their own, so it can be queued in WaitDestroy more than once.
                        break;
                    }
                }
            }
        }
    }

    /// <summary>
    /// A team index beyond TeamSizes counts as -1, below any real size, so units of such a team can
    /// be recruited by every team that has a size.
    /// </summary>
    private int SizeOf(byte team) => team < TeamSizes.Length ? TeamSizes[team] : -1;

    /// <summary>
    /// Equal sizes pass, so two teams of 5 recruit from each other, while between 4 and 5 only the
    /// larger one does.
    /// </summary>
    private bool MayRecruit(byte recruiter, byte own, int ownSize) =>
        recruiter < CollisionSystem.TeamSlots && recruiter != own && SizeOf(recruiter) >= ownSize;

    /// <summary>
    /// Height is dropped: the result's Y holds the world Z, which DistanceSquared reads back as dz.
    /// </summary>
    private static Vector2 Flat(Vector3 position) => new(position.X, position.Z);

    private static float DistanceSquared(Vector2 a, Vector2 b)
    {
        var dx = a.X - b.X;
        var dz = a.Y - b.Y;
        return (dx * dx) + (dz * dz);
    }
}
