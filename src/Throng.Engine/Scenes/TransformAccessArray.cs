using System.Numerics;
using System.Runtime.InteropServices;
using Throng.Engine.Jobs;

namespace Throng.Engine.Scenes;

/// <summary>
/// A list of scene transforms that jobs can read. Jobs never touch the transforms themselves
/// (they are managed objects, owned by the main thread): scheduling a job reads every
/// transform's world placement on the calling thread into a snapshot in unmanaged memory, and
/// the job runs over that snapshot. The snapshot buffer is kept and reused, so scheduling
/// allocates nothing once it has grown to size; it is not overwritten while a job scheduled
/// over it is still running. Main thread only, except the snapshot read by the jobs.
/// </summary>
public sealed unsafe class TransformAccessArray : IDisposable
{
    private Transform?[] _transforms;
    private TransformPlacement* _snapshot;
    private int _snapshotCapacity;
    private int _length;
    private JobHandle _readers;

    public TransformAccessArray(int capacity = 64)
    {
        _transforms = new Transform?[Math.Max(1, capacity)];
    }

    public int Length => _length;

    /// <summary>The transform at <paramref name="index"/>; null for a slot that has none yet.</summary>
    public Transform? this[int index] =>
        (uint)index < (uint)_length ? _transforms[index] : throw new IndexOutOfRangeException();

    /// <summary>The placements taken at the last scheduling, in list order. Complete the job first.</summary>
    public ReadOnlySpan<TransformPlacement> Snapshot => new(_snapshot, _snapshot == null ? 0 : _length);

    /// <summary>Appends a transform. A null keeps the slot (so indices stay in step with a parallel list) and reads as the origin.</summary>
    public void Add(Transform? transform)
    {
        if (_length == _transforms.Length)
        {
            Array.Resize(ref _transforms, _length * 2);
        }

        _transforms[_length++] = transform;
    }

    /// <summary>Forgets every transform; the storage stays for the next fill.</summary>
    public void Clear()
    {
        Array.Clear(_transforms, 0, _length);
        _length = 0;
    }

    /// <summary>Takes the placements now and runs <paramref name="job"/> over them after <paramref name="dependsOn"/>.</summary>
    public JobHandle Schedule<T>(T job, int batchSize, JobHandle dependsOn = default)
        where T : struct, ITransformJob
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(batchSize, 1);
        TakeSnapshot();
        var handle = RecordPool<TransformJobRecord<T>>.Rent().Schedule(job, _snapshot, _length, batchSize, dependsOn);
        _readers = JobHandle.Combine(_readers, handle);
        return handle;
    }

    public void Dispose()
    {
        _readers.Complete();
        _readers = default;
        NativeMemory.Free(_snapshot);
        _snapshot = null;
        _snapshotCapacity = 0;
        Clear();
    }

    private void TakeSnapshot()
    {
        _readers.Complete();
        _readers = default;
        if (_length > _snapshotCapacity)
        {
            _snapshotCapacity = Math.Max(_length, _snapshotCapacity * 2);
            _snapshot = (TransformPlacement*)NativeMemory.Realloc(_snapshot, (nuint)(_snapshotCapacity * sizeof(TransformPlacement)));
        }

        var parent = default(ParentPlacement);
        for (var i = 0; i < _length; i++)
        {
            var transform = _transforms[i];
            ref var placement = ref _snapshot[i];
            if (transform == null)
            {
                placement.Position = Vector3.Zero;
                placement.Rotation = Quaternion.Identity;
                continue;
            }

            parent.Place(transform, out placement.Position, out placement.Rotation);
        }
    }
}
