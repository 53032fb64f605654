/*
 * Reuses job records through a locked stack per record type: Rent takes the latest returned, or
 * creates one when the stack is empty.
 */
using System.Runtime.CompilerServices;

namespace Throng.Engine.Jobs;

/// <summary>Free job records of one concrete record type.</summary>
internal static class RecordPool<T>
    where T : JobRecord, new()
{
    private static readonly Stack<T> _free = new();
    private static readonly object _lock = new();

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static T Rent()
    {
        lock (_lock)
        {
            if (_free.TryPop(out var record))
            {
                return record;
            }
        }

        return new T();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Return(T record)
    {
        lock (_lock)
        {
            // Return a record once per rent; a second push would hand it to two renters.
            _free.Push(record);
        }
    }
}
