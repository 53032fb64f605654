using Throng.Engine.Entities;
using Throng.Engine.Jobs;

namespace Throng.Game.World;

/// <summary>
/// Writes this frame's decisions into the buffer played back at the start of the next frame:
/// used-up bullets are flagged for removal and recruited units change team. Empties both queues.
/// </summary>
internal struct ApplyChanges : IJob
{
    public CommandBuffer Commands;
    public NativeQueue<Entity> WaitDestroy;
    public NativeQueue<ChangeTeam> WaitChangeTeam;

    public void Execute()
    {
        while (WaitDestroy.TryDequeue(out var bullet))
        {
            if (bullet != Entity.Null)
            {
                Commands.SetSharedComponent(bullet, new CanDestroyComponent(true));
            }
        }

        while (WaitChangeTeam.TryDequeue(out var change))
        {
            Commands.SetSharedComponent(change.Entity, new TeamTagComponent(change.Team));
        }
    }
}
