namespace Throng.Engine.Timing;

/// <summary>Resumes the routine in the first update in which the condition holds.</summary>
public sealed class WaitUntil : PendingWait
{
    public WaitUntil(Func<bool> condition) => Condition = condition;

    public Func<bool> Condition { get; }

    protected internal override bool IsPending => !Condition();
}
