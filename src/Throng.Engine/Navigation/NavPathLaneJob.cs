using Throng.Engine.Jobs;

namespace Throng.Engine.Navigation;

/// <summary>
/// Runs each busy search lane on for what is left of its iterations this update. A lane's search reads only the mesh
/// and writes only its own buffers, so lanes may run on any workers with the result of one thread.
/// </summary>
internal unsafe struct NavPathLaneJob : IParallelJob
{
    public NavMeshPathSearch* Searches;
    public int* Budgets;

    public void Execute(int lane)
    {
        ref var search = ref Searches[lane];
        if (!search.IsFinished)
        {
            search.Iterate(ref Budgets[lane]);
        }
    }
}
