using System.Runtime.InteropServices;
using Throng.Engine.Entities;
using Throng.Engine.Jobs;
using Throng.Game.SceneObjects;

namespace Throng.Game.World;

/// <summary>
/// Brings this frame's world position and rotation of every marked scene object into its
/// entity, so that recruitment tests this frame's positions. The transforms are read on the
/// main thread when the collect job is scheduled (jobs may not touch scene objects); copying
/// into the stash and on into the entities runs on the workers.
/// </summary>
[InGroup(typeof(TransformGroup))]
public sealed class CopyFromTransformSystem : JobSchedulingSystem
{
    // PERF: copying one placement takes a few nanoseconds, so spreading the copy only pays for
    // very large counts. Over 10,000 objects, five batches of 2,048 measured slower than a
    // single batch: waking and waiting for workers cost more than the split saved.
    private const int CollectBatchSize = 16_384;

    private readonly TransformAccessArray _transforms = new();
    private EntityQuery _query = null!;
    private ComponentHandle<Translation> _translations;
    private ComponentHandle<Rotation> _rotations;
    private NativeArray<TransformStash> _stash;
    private JobHandle _stashReaders;
    private EntityChunk[] _chunks = new EntityChunk[16];
    private Entity[] _gathered = new Entity[64];
    private int _gatheredCount = -1;

    protected override void OnCreate()
    {
        _query = Query(
            ComponentType.ReadOnly<CopyTransformFrom>(),
            ComponentType.ReadWrite<Translation>(),
            ComponentType.ReadWrite<Rotation>(),
            ComponentType.ReadOnly<Transform>());
        _translations = EntityManager.GetComponentHandle<Translation>(isReadOnly: false);
        _rotations = EntityManager.GetComponentHandle<Rotation>(isReadOnly: false);
    }

    protected override void OnDestroy()
    {
        _stashReaders.Complete();
        _transforms.Dispose();
        _stash.Dispose();
    }

    protected override JobHandle OnUpdate(JobHandle inputDependency)
    {
        var count = _query.CountEntities();
        if (count == 0)
        {
            return inputDependency;
        }

        var chunkCount = CopyChunks();
        if (!SameEntitiesAsLastGather(chunkCount, count))
        {
            GatherTransforms(chunkCount, count);
        }

        var stash = RentStash(count);
        var collect = _transforms.Schedule(new CollectStashJob { Stash = stash }, CollectBatchSize, inputDependency);

        // PERF: setting is one pass over contiguous chunk arrays; one worker does it in less time
        // than handing chunks out to several would take.
        var set = new SetStashData { Stash = stash, Translations = _translations, Rotations = _rotations }
            .Schedule(_query, collect);
        _stashReaders = set;
        return set;
    }

    private int CopyChunks()
    {
        var chunkCount = _query.CountChunks();
        if (chunkCount > _chunks.Length)
        {
            _chunks = new EntityChunk[Math.Max(chunkCount, _chunks.Length * 2)];
        }

        return _query.CopyChunks(_chunks);
    }

    /// <summary>
    /// PERF: the marked entities rarely change from one frame to the next, and comparing their
    /// handles is far cheaper than visiting every transform again. An entity's transform is
    /// attached once, when it is made, so the same entities in the same order mean the same
    /// transforms.
    /// </summary>
    private bool SameEntitiesAsLastGather(int chunkCount, int entityCount)
    {
        if (entityCount != _gatheredCount)
        {
            return false;
        }

        var next = 0;
        for (var c = 0; c < chunkCount; c++)
        {
            var entities = _chunks[c].GetEntities();
            var previous = _gathered.AsSpan(next, entities.Length);
            if (!MemoryMarshal.Cast<Entity, long>(entities).SequenceEqual(MemoryMarshal.Cast<Entity, long>(previous)))
            {
                return false;
            }

            next += entities.Length;
        }

        return true;
    }

    /// <summary>Lists the transforms in query order, so transform i and entity i are the same object's.</summary>
    private void GatherTransforms(int chunkCount, int entityCount)
    {
        _transforms.Clear();
        if (entityCount > _gathered.Length)
        {
            _gathered = new Entity[Math.Max(entityCount, _gathered.Length * 2)];
        }

        var manager = EntityManager;
        var next = 0;
        var complete = true;
        for (var c = 0; c < chunkCount; c++)
        {
            var chunk = _chunks[c];
            chunk.GetEntities().CopyTo(_gathered.AsSpan(next));
            next += chunk.Count;
            var attached = chunk.GetAttachedObjects<Transform>(manager);
            for (var i = 0; i < attached.Length; i++)
            {
                var transform = attached[i];
                complete &= transform != null;
                _transforms.Add(transform);
            }
        }

        // An entity made now and given its transform later must be looked at again next frame.
        _gatheredCount = complete ? entityCount : -1;
    }

    /// <summary>PERF: the stash lives across frames and only grows, instead of a fresh block every frame.</summary>
    private NativeArray<TransformStash> RentStash(int count)
    {
        _stashReaders.Complete();
        if (!_stash.IsCreated || _stash.Length < count)
        {
            _stash.Dispose();
            _stash = new NativeArray<TransformStash>(Math.Max(count, _stash.Length * 2));
        }

        return _stash;
    }

    private struct CollectStashJob : ITransformJob
    {
        public NativeArray<TransformStash> Stash;

        public void Execute(int index, in TransformPlacement placement)
        {
            ref var entry = ref Stash[index];
            entry.Position = placement.Position;
            entry.Rotation = placement.Rotation;
        }
    }

    private struct SetStashData : IChunkJob
    {
        public NativeArray<TransformStash> Stash;
        public ComponentHandle<Translation> Translations;
        public ComponentHandle<Rotation> Rotations;

        public void Execute(EntityChunk chunk, int chunkIndex, int firstEntityIndex)
        {
            var translations = chunk.GetValues(Translations);
            var rotations = chunk.GetValues(Rotations);
            for (var i = 0; i < translations.Length; i++)
            {
                ref var entry = ref Stash[firstEntityIndex + i];
                translations[i].Value = entry.Position;
                rotations[i].Value = entry.Rotation;
            }
        }
    }
}
