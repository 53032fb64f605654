/*
 * Fills each target's Dist, which CalculatePriority later compares with squared reaches.
 */
using System.Numerics;
using Throng.Engine.Jobs;

namespace Throng.Game.Combat.Bots;

/// <summary>Each target's squared distance to the bot.</summary>
internal struct CalculateDist : IParallelJob
{
    public Vector2 PlayerPosition;

    public NativeList<Target> Targets;

    public void Execute(int index)
    {
        // Taken by reference so Dist lands in the list, not a copy.
        ref var target = ref Targets[index];
        target.Dist = Vector2.DistanceSquared(target.Position, PlayerPosition);
    }
}
