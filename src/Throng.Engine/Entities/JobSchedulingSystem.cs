using Throng.Engine.Jobs;

namespace Throng.Engine.Entities;

/// <summary>
/// A system that schedules jobs. It receives the world's job dependency (everything job
/// systems scheduled before it, this frame and unfinished from earlier ones) and returns the
/// handle that covers what it scheduled, chained on that input; that becomes the world's
/// dependency. A system that does not run leaves the dependency as it was.
/// </summary>
public abstract class JobSchedulingSystem : EntitySystem
{
    public sealed override void Update()
    {
        if (ShouldRun())
        {
            World.Dependency = OnUpdate(World.Dependency);
        }
    }

    protected abstract JobHandle OnUpdate(JobHandle inputDependency);
}
