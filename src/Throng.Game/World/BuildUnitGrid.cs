using System.Numerics;
using Throng.Engine.Entities;
using Throng.Engine.Jobs;
using Throng.Game.SceneObjects;

namespace Throng.Game.World;

/// <summary>
/// Sorts this frame's laid-out units into the grid, one band of rows per invocation; the first
/// also lists the flying bullets and works out who may recruit whom, so the contact tests read
/// compact arrays only.
/// </summary>
internal struct BuildUnitGrid : IParallelJob
{
    // PERF: eight batches of four bands. At 5,000 units, from the end of the layout to the end
    // of the sort (median of 3,000 frames, two runs each): 157-165 µs in one batch, 75-80 µs
    // in four, 57-73 µs in eight.
    public const int BatchSize = 4;

    public RecruitmentFrame Frame;
    public NativeList<EntityChunk> BulletChunks;
    public NativeList<byte> BulletTeams;
    public NativeArray<int> TeamSizes;
    public ComponentHandle<Translation> Translations;
    public ComponentHandle<ColliderComponent> Colliders;

    public static int Length => UnitGrid.SortBands;

    public void Execute(int index)
    {
        Frame.Grid.SortBand(index, Frame.ChunkStarts);
        if (index == 0)
        {
            LayOutBullets();
            WorkOutRecruiters();
        }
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
