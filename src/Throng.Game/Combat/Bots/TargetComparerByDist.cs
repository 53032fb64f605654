/*
 * Orders short lists in TargetSort's insertion sort; a NaN distance comes first.
 */
namespace Throng.Game.Combat.Bots;

/// <summary>Nearest first.</summary>
public readonly struct TargetComparerByDist : IComparer<Target>
{
    public int Compare(Target x, Target y) => x.Dist.CompareTo(y.Dist);
}
