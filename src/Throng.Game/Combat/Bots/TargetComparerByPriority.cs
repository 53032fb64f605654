/*
 * Ranks short lists for TargetSort, whose KeyOf mirrors this order.
 */
namespace Throng.Game.Combat.Bots;

/// <summary>Highest priority first.</summary>
public readonly struct TargetComparerByPriority : IComparer<Target>
{
    /// <summary>
    /// Negation reverses the order: 2 against 1 gives -1, NaN goes last.
    /// </summary>
    public int Compare(Target x, Target y) => -x.Priority.CompareTo(y.Priority);
}
