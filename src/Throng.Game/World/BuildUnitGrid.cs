using System.Numerics;
using Throng.Engine.Entities;
using Throng.Engine.Jobs;
using Throng.Game.SceneObjects;

namespace Throng.Game.World;

/// <summary>
/// Lays this frame's units out in query order (position, reach, team, lock, entity, chunk),
/// sorts them into the grid, lists the flying bullets and works out who may recruit whom, once
/// for the whole frame, so the contact tests read compact arrays only.
/// </summary>
internal unsafe struct BuildUnitGrid : IJob
{
    public RecruitmentFrame Frame;
    public NativeList<EntityChunk> Chunks;
    public NativeList<byte> UnitTeams;
    public NativeList<EntityChunk> BulletChunks;
    public NativeList<byte> BulletTeams;
    public NativeArray<int> TeamSizes;
    public ComponentHandle<Translation> Translations;
    public ComponentHandle<ColliderComponent> Colliders;
    public ComponentHandle<RecruitComponent> Recruits;
    public float Time;

    public void Execute()
    {
        var maxRadius = LayOutUnits();
        Frame.Grid.Build(maxRadius);
        LayOutBullets();
        WorkOutRecruiters();
    }

    private float LayOutUnits()
    {
        var units = Frame.Grid.Units.GetUnsafePtr();
        var entities = Frame.Entities.GetUnsafePtr();
        var chunkOfUnit = Frame.ChunkOfUnit.GetUnsafePtr();
        var next = 0;
        var maxRadius = 0f;
        for (var c = 0; c < Chunks.Length; c++)
        {
            var chunk = Chunks[c];
            var team = UnitTeams[c];
            var translations = chunk.GetValues(Translations);
            var colliders = chunk.GetValues(Colliders);
            var recruits = chunk.GetValues(Recruits);
            Frame.ChunkStarts[c] = next;
            chunk.GetEntities().CopyTo(new Span<Entity>(entities + next, chunk.Count));
            for (var i = 0; i < translations.Length; i++)
            {
                var position = translations[i].Value;
                var radius = colliders[i].Radius;
                units[next] = new GridUnit(new Vector2(position.X, position.Z), radius, next, team, recruits[i].LockedToTime > Time);
                chunkOfUnit[next] = c;
                if (radius > maxRadius)
                {
                    maxRadius = radius;
                }

                next++;
            }
        }

        Frame.ChunkStarts[Chunks.Length] = next;
        return maxRadius;
    }

    private void LayOutBullets()
    {
        var next = 0;
        for (var c = 0; c < BulletChunks.Length; c++)
        {
            var chunk = BulletChunks[c];
            var entities = chunk.GetEntities();
            var translations = chunk.GetValues(Translations);
            var colliders = chunk.GetValues(Colliders);
            for (var i = 0; i < entities.Length; i++)
            {
                var position = translations[i].Value;
                Frame.Bullets[next++] = new BulletInfo
                {
                    Entity = entities[i],
                    Position = new Vector2(position.X, position.Z),
                    Radius = colliders[i].Radius,
                    Team = BulletTeams[c],
                };
            }
        }
    }

    /// <summary>The size rule: units and leaders take from other crowds no bigger than their own; neutral units count as smaller than any.</summary>
    private void WorkOutRecruiters()
    {
        for (var own = 0; own < Frame.RecruitersOf.Length; own++)
        {
            var ownSize = GetTeamForce(own);
            byte recruiters = 0;
            for (byte team = 0; team < CollisionSystem.TeamSlots; team++)
            {
                if (team != own && GetTeamForce(team) >= ownSize)
                {
                    recruiters |= UnitGrid.TeamBit(team);
                }
            }

            Frame.RecruitersOf[own] = recruiters;
        }
    }

    private int GetTeamForce(int team) => team < TeamSizes.Length ? TeamSizes[team] : -1;
}
