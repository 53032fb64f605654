using System.Collections;

namespace Throng.Engine.Timing;

/// <summary>An engine routine and its owner: a stack of nested iterators and what it waits for. Yielded by another routine, it waits for this one to finish.</summary>
public sealed class Coroutine : PendingWait
{
    private readonly List<IEnumerator> _stack = new(2);

    internal Coroutine(IRoutineOwner? owner, IEnumerator routine)
    {
        Owner = owner;
        _stack.Add(routine);
    }

    public bool IsFinished { get; internal set; }

    internal IRoutineOwner? Owner { get; }

    protected internal override bool IsPending => !IsFinished;

    internal RoutineWait Wait { get; set; }

    internal int WaitPass { get; set; }

    internal float Deadline { get; set; }

    internal object? WaitTarget { get; set; }

    internal List<IEnumerator> Stack => _stack;
}
