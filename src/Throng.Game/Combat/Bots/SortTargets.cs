using Throng.Engine.Jobs;

namespace Throng.Game.Combat.Bots;

/// <summary>Sorts a plan's targets in place, keeping the order of equal entries.</summary>
internal unsafe struct SortTargets : IJob
{
    public NativeList<Target> Targets;

    /// <summary>Working room for the sort; grown here to the length of <see cref="Targets"/> when shorter.</summary>
    public NativeList<Target> Scratch;

    /// <summary>Working room for the sort's keys; grown here to twice the length of <see cref="Targets"/> when shorter.</summary>
    public NativeList<ulong> Keys;

    public Type SortType;

    public enum Type
    {
        ByDist = 0,
        ByPriority = 1,
    }

    public void Execute()
    {
        var length = Targets.Length;
        if (Scratch.Capacity < length)
        {
            Scratch.Resize(length);
        }

        if (Keys.Capacity < 2 * length)
        {
            Keys.Resize(2 * length);
        }

        TargetSort.Sort(Targets.GetUnsafePtr(), Scratch.GetUnsafePtr(), Keys.GetUnsafePtr(), length, SortType);
    }
}
