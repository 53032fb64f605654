using System.Collections;

namespace Throng.Engine.Timing;

/// <summary>An engine routine owned by a behaviour: a stack of nested iterators and what it waits for.</summary>
public sealed class Coroutine : YieldInstruction
{
    private readonly List<IEnumerator> _stack = new(2);

    internal Coroutine(Behaviour? owner, IEnumerator routine)
    {
        Owner = owner;
        _stack.Add(routine);
    }

    public bool IsFinished { get; internal set; }

    internal Behaviour? Owner { get; }

    internal RoutineWait Wait { get; set; }

    internal int WaitPass { get; set; }

    internal float Deadline { get; set; }

    internal object? WaitTarget { get; set; }

    internal List<IEnumerator> Stack => _stack;
}
