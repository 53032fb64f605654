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

    // Slot i belongs to the entity of index i: the entity whose transform was gathered there
    // (the null entity while the slot is empty) and that transform.
    private Entity[] _slotEntities = new Entity[64];
    private Transform?[] _slotTransforms = new Transform?[64];
    private int _slotLength;
    private int _filledSlots;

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
        if (FillMissingSlots(chunkCount) || _filledSlots != count)
        {
            if (_filledSlots != count)
            {
                RegatherSlots(chunkCount);
            }

            RebuildTransformList();
        }

        var stash = RentStash(_slotLength);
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
    /// PERF: transforms sit in slots by entity index rather than in query order, so an entity
    /// moving between chunks (a team change) finds its transform where it left it. Re-listing
    /// all 10,000 transforms whenever 100 units changed team made the copy cost half as much
    /// again; now only an entity that has no slot yet is looked at. An entity's transform is
    /// attached once, when it is made, so the same entity in its slot means the same transform.
    /// Returns whether any slot changed.
    /// </summary>
    private bool FillMissingSlots(int chunkCount)
    {
        var manager = EntityManager;
        var changed = false;
        for (var c = 0; c < chunkCount; c++)
        {
            var chunk = _chunks[c];
            var entities = chunk.GetEntities();
            for (var i = 0; i < entities.Length; i++)
            {
                var entity = entities[i];
                if ((uint)entity.Index < (uint)_slotLength && _slotEntities[entity.Index] == entity)
                {
                    continue;
                }

                changed |= FillSlot(entity, chunk.GetAttachedObjects<Transform>(manager)[i]);
            }
        }

        return changed;
    }

    /// <summary>
    /// More slots than marked entities: some entity left (destroyed, or no longer marked) and
    /// its slot was not taken over, so every slot is filled anew from the query.
    /// </summary>
    private void RegatherSlots(int chunkCount)
    {
        Array.Clear(_slotEntities, 0, _slotLength);
        Array.Clear(_slotTransforms, 0, _slotLength);
        _slotLength = 0;
        _filledSlots = 0;
        var manager = EntityManager;
        for (var c = 0; c < chunkCount; c++)
        {
            var chunk = _chunks[c];
            var entities = chunk.GetEntities();
            var attached = chunk.GetAttachedObjects<Transform>(manager);
            for (var i = 0; i < entities.Length; i++)
            {
                FillSlot(entities[i], attached[i]);
            }
        }
    }

    /// <summary>
    /// Puts the entity's transform in its slot. An entity made now and given its transform later
    /// keeps an empty slot, so it is looked at again next frame; until then it reads the origin.
    /// </summary>
    private bool FillSlot(Entity entity, Transform? transform)
    {
        var index = entity.Index;
        if (index >= _slotEntities.Length)
        {
            var size = Math.Max(index + 1, _slotEntities.Length * 2);
            Array.Resize(ref _slotEntities, size);
            Array.Resize(ref _slotTransforms, size);
        }

        _slotLength = Math.Max(_slotLength, index + 1);
        var wasFilled = _slotEntities[index] != Entity.Null;
        var filled = transform != null;
        if (!wasFilled && !filled)
        {
            return false;
        }

        _filledSlots += (filled ? 1 : 0) - (wasFilled ? 1 : 0);
        _slotEntities[index] = filled ? entity : Entity.Null;
        _slotTransforms[index] = transform;
        return true;
    }

    private void RebuildTransformList()
    {
        _transforms.Clear();
        for (var i = 0; i < _slotLength; i++)
        {
            _transforms.Add(_slotTransforms[i]);
        }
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
            var entities = chunk.GetEntities();
            var translations = chunk.GetValues(Translations);
            var rotations = chunk.GetValues(Rotations);
            for (var i = 0; i < translations.Length; i++)
            {
                ref var entry = ref Stash[entities[i].Index];
                translations[i].Value = entry.Position;
                rotations[i].Value = entry.Rotation;
            }
        }
    }
}
