using Throng.Engine.Entities;
using Throng.Engine.Jobs;

namespace Throng.Game.World;

/// <summary>
/// Adds this frame's winning pressure to every touched unit and decides the team changes, over
/// the unit query's chunks as the frame listed them. Pressure never decays and is one number
/// for all teams, so what one crowd gathered counts towards a later change to another.
/// </summary>
internal unsafe struct GenerateChangeTeamCommands : IJob
{
    public RecruitmentFrame Frame;
    public NativeList<EntityChunk> Chunks;
    public ComponentHandle<RecruitComponent> Recruits;
    public NativeQueue<ChangeTeam>.ParallelWriter WaitChangeTeam;
    public float Time;
    public float DeltaTime;

    public void Execute()
    {
        if (Frame.Touched.Length == 0)
        {
            return;
        }

        // PERF: the winner is read by the unit's place in query order, where the selection left
        // it, instead of a look-up in the winners map for each of thousands of units.
        var best = Frame.BestOfUnit.GetUnsafePtr();
        for (var c = 0; c < Chunks.Length; c++)
        {
            var chunk = Chunks[c];
            var first = Frame.ChunkStarts[c];
            var entities = chunk.GetEntities();
            var recruits = chunk.GetValues(Recruits);
            for (var i = 0; i < entities.Length; i++)
            {
                var result = best[first + i];
                if (result.Force == 0)
                {
                    continue;
                }

                best[first + i] = default;
                ref var recruit = ref recruits[i];
                recruit.Force += DeltaTime * result.Force;
                if (recruit.Force > CollisionSystem.ChangeTeamForce)
                {
                    recruit.Force = 0f;
                    recruit.LockedToTime = Time + CollisionSystem.LockSeconds;
                    WaitChangeTeam.Enqueue(new ChangeTeam(entities[i], result.ToTeam));
                }
            }
        }
    }
}
