using Throng.Engine.Entities;
using Throng.Engine.Jobs;
using Throng.Game.World;

namespace Throng.Game.Tests.World;

/// <summary>
/// Plays the recruitment system's part: runs after the unit update, and when armed records a
/// team change from a job into the begin-of-frame buffer, as recruitment does.
/// </summary>
[RunAfter(typeof(UnitUpdateSystem))]
internal sealed class StandInCollisionSystem : JobSchedulingSystem, ICollisionHandleProvider
{
    public List<string> Journal { get; set; } = [];

    public (Entity Unit, byte Team)? Recruit { get; set; }

    public void WaitCollisionHandle() => Journal.Add("WaitCollisionHandle");

    protected override JobHandle OnUpdate(JobHandle inputDependency)
    {
        if (Recruit is not { } recruit)
        {
            return inputDependency;
        }

        Recruit = null;
        var commands = World.GetExistingSystem<BeginFrameCommandBufferSystem>()!;
        var handle = new ApplyChange { Commands = commands.CreateCommandBuffer(), Unit = recruit.Unit, Team = recruit.Team }
            .Schedule(inputDependency);
        commands.AddProducer(handle);
        return handle;
    }

    private struct ApplyChange : IJob
    {
        public CommandBuffer Commands;
        public Entity Unit;
        public byte Team;

        public void Execute() => Commands.SetSharedComponent(Unit, new TeamTagComponent(Team));
    }
}
