using Throng.Engine.Jobs;

namespace Throng.Engine.Navigation;

/// <summary>
/// Tells for each request whether its goal is in plain sight along the mesh. Each index reads
/// the mesh and its own request and writes its own answer, so any split over the workers agrees.
/// </summary>
internal unsafe struct NavStraightPathJob : IParallelJob
{
    public NavMeshView Mesh;
    public NavPathRequest* Requests;
    public bool* Straight;

    public void Execute(int index)
    {
        ref readonly var request = ref Requests[index];
        Straight[index] = Mesh.IsStraightWalkable(request.FromPolygon, request.From, request.ToPolygon, request.To, request.AreaMask);
    }
}
