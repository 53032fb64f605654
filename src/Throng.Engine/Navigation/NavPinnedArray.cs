using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Throng.Engine.Navigation;

/// <summary>
/// Arrays on the pinned heap: they never move, so jobs, which may hold no object references,
/// can carry plain pointers to them while the owner keeps the array alive.
/// </summary>
internal static unsafe class NavPinnedArray
{
    public static T[] Allocate<T>(int length)
        where T : unmanaged => GC.AllocateArray<T>(length, pinned: true);

    public static T[] Copy<T>(ReadOnlySpan<T> source)
        where T : unmanaged
    {
        var copy = Allocate<T>(source.Length);
        source.CopyTo(copy);
        return copy;
    }

    /// <summary>Like Array.Resize, but the new array is pinned too.</summary>
    public static void Resize<T>(ref T[] array, int length)
        where T : unmanaged
    {
        var grown = Allocate<T>(length);
        array.AsSpan(0, Math.Min(array.Length, length)).CopyTo(grown);
        array = grown;
    }

    /// <summary>Only for arrays from <see cref="Allocate{T}"/>: any other array may move under the pointer.</summary>
    public static T* Pointer<T>(T[] array)
        where T : unmanaged => (T*)Unsafe.AsPointer(ref MemoryMarshal.GetArrayDataReference(array));
}
