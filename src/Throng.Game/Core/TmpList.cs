
namespace Throng.Game.Core;

/// <summary>
/// Shared stack of scratch lists so per-frame code can borrow a list instead of allocating one.
/// Each list is borrowed with <see cref="Get"/> for one operation and handed back exactly once.
/// Main thread only.
/// </summary>
public static class TmpList<TValue>
{
    static TmpList() => StaticState.RegisterReset(Reset);

    internal static Stack<List<TValue>> Stack { get; } = new();

    /// <summary>A pooled list when one is free (its capacity is whatever it already has), else a new one.</summary>
    public static List<TValue> Get(int capacity) => Stack.Count > 0 ? Stack.Pop() : new List<TValue>(capacity);

    public static void Release(List<TValue> list)
    {
        ArgumentNullException.ThrowIfNull(list);

        // A list pushed twice would later be handed to two borrowers at once, so refuse it here,
        // where the mistake is made. PERF: the pool holds a handful of lists, the scan is cheap.
        if (Stack.Contains(list))
        {
            throw new InvalidOperationException();
        }

        list.Clear();
        Stack.Push(list);
    }

    public static void Release(ref List<TValue>? list)
    {
        Release(list!);
        list = null;
    }

    public static TValue[] ReleaseAndToArray(List<TValue> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        var array = list.ToArray();
        Release(list);
        return array;
    }

    private static void Reset() => Stack.Clear();
}
