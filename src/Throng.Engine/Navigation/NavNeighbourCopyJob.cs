using System.Numerics;
using Throng.Engine.Jobs;

namespace Throng.Engine.Navigation;

/// <summary>
/// Copies what avoidance reads of each agent into its sorted slot. Each index reads one agent
/// and writes its own slot, so any split over the workers gives the same arrays.
/// </summary>
internal unsafe struct NavNeighbourCopyJob : IParallelJob
{
    public int* Items;
    public Vector2* Positions;
    public Vector2* Velocities;
    public NavAgentSettings* Settings;
    public float* ItemX;
    public float* ItemY;
    public Vector2* ItemVelocity;
    public NavNeighbourTraits* ItemTraits;

    public void Execute(int slot)
    {
        var agent = Items[slot];
        ItemX[slot] = Positions[agent].X;
        ItemY[slot] = Positions[agent].Y;
        ItemVelocity[slot] = Velocities[agent];
        ItemTraits[slot] = new NavNeighbourTraits(Settings[agent].Radius, Settings[agent].AvoidancePriority);
    }
}
