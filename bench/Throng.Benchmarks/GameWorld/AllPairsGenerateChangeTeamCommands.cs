using Throng.Engine.Entities;
using Throng.Engine.Jobs;
using Throng.Game.World;

namespace Throng.Benchmarks.GameWorld;

/// <summary>
/// The pressure job as the all-pairs reference runs it, looking every unit up in the winners
/// map: adds this frame's winning pressure to every touched unit and decides the team changes.
/// Pressure never decays and is one number for all teams, so what one crowd gathered counts
/// towards a later change to another.
/// </summary>
internal struct AllPairsGenerateChangeTeamCommands : IChunkJob
{
    public NativeHashMap<Entity, CollisionResult> BestCollisionResults;
    public ComponentHandle<RecruitComponent> Recruits;
    public NativeQueue<ChangeTeam>.ParallelWriter WaitChangeTeam;
    public float Time;
    public float DeltaTime;

    public void Execute(EntityChunk chunk, int chunkIndex, int firstEntityIndex)
    {
        if (BestCollisionResults.Count == 0)
        {
            return;
        }

        var entities = chunk.GetEntities();
        var recruits = chunk.GetValues(Recruits);
        for (var i = 0; i < entities.Length; i++)
        {
            if (!BestCollisionResults.TryGetValue(entities[i], out var best))
            {
                continue;
            }

            ref var recruit = ref recruits[i];
            recruit.Force += DeltaTime * best.Force;
            if (recruit.Force > CollisionSystem.ChangeTeamForce)
            {
                recruit.Force = 0f;
                recruit.LockedToTime = Time + CollisionSystem.LockSeconds;
                WaitChangeTeam.Enqueue(new ChangeTeam(entities[i], best.ToTeam));
            }
        }
    }
}
