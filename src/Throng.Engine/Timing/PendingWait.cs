namespace Throng.Engine.Timing;

/// <summary>
/// A wait that ends when something outside the routine is done (a scene load, another routine,
/// a condition): the routine goes on at once when it already is, else in the first update after.
/// </summary>
public abstract class PendingWait : YieldInstruction
{
    /// <summary>True while a routine that yielded this has to wait on.</summary>
    protected internal abstract bool IsPending { get; }
}
