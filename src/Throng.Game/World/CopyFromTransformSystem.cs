using Throng.Engine;
using Throng.Engine.Entities;
using Throng.Engine.Jobs;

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
    private const int CollectBatchSize = 256;

    private readonly TransformAccessArray _transforms = new();
    private EntityQuery _query = null!;
    private ComponentHandle<Translation> _translations;
    private ComponentHandle<Rotation> _rotations;
    private NativeArray<TransformStash> _stash;
    private JobHandle _stashReaders;
    private EntityChunk[] _chunks = new EntityChunk[16];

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

        GatherTransforms();
        var stash = RentStash(count);
        var collect = _transforms.Schedule(new CollectStashJob { Stash = stash }, CollectBatchSize, inputDependency);
        var set = new SetStashData { Stash = stash, Translations = _translations, Rotations = _rotations }
            .ScheduleParallel(_query, collect);
        _stashReaders = set;
        return set;
    }

    /// <summary>Lists the transforms in query order, so transform i and entity i are the same object's.</summary>
    private void GatherTransforms()
    {
        _transforms.Clear();
        var manager = EntityManager;
        var chunkCount = _query.CountChunks();
        if (chunkCount > _chunks.Length)
        {
            _chunks = new EntityChunk[Math.Max(chunkCount, _chunks.Length * 2)];
        }

        _query.CopyChunks(_chunks);
        for (var c = 0; c < chunkCount; c++)
        {
            var attached = _chunks[c].GetAttachedObjects<Transform>(manager);
            for (var i = 0; i < attached.Length; i++)
            {
                _transforms.Add(attached[i]!);
            }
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
