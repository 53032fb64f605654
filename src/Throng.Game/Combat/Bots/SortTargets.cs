using Throng.Engine.Jobs;

namespace Throng.Game.Combat.Bots;

/// <summary>Sorts a plan's targets in place, keeping the order of equal entries.</summary>
internal unsafe struct SortTargets : IJob
{
    public NativeList<Target> Targets;

    /// <summary>Working room for the sort; grown here to the length of <see cref="Targets"/> when shorter.</summary>
    public NativeList<Target> Scratch;

    public Type SortType;

    public enum Type
    {
        ByDist = 0,
        ByPriority = 1,
    }

    public void Execute()
    {
        if (Scratch.Capacity < Targets.Length)
        {
            Scratch.Resize(Targets.Length);
        }

        TargetSort.Sort(Targets.GetUnsafePtr(), Scratch.GetUnsafePtr(), Targets.Length, SortType);
    }
}
