using System.Numerics;
using Throng.Engine.Entities;
using Throng.Engine.Jobs;
using Throng.Game.SceneObjects;

namespace Throng.Game.World;

/// <summary>
/// Brings this frame's world position and rotation of every marked scene object into its
/// entity, so that recruitment tests this frame's positions. Runs on the main thread: the
/// transforms are scene objects, which jobs may not touch, and once they are read the copy
/// into the entities is too small to be worth a job of its own.
/// </summary>
[InGroup(typeof(TransformGroup))]
public sealed class CopyFromTransformSystem : JobSchedulingSystem
{
    private EntityQuery _query = null!;
    private ComponentHandle<Translation> _translations;
    private ComponentHandle<Rotation> _rotations;
    private EntityChunk[] _chunks = new EntityChunk[16];

    /// <summary>The frame of the last copy; until then, -1. Later systems of that frame may read the copied positions instead of the transforms.</summary>
    public int CopiedFrame { get; private set; } = -1;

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

    /// <summary>
    /// PERF: reading the transforms has to happen on the main thread and is nearly all of the
    /// work, so the copy writes straight into each chunk's arrays, with no job to wait for and no
    /// list to keep in step with team changes (CopyFromTransformBenchmarks).
    /// </summary>
    protected override JobHandle OnUpdate(JobHandle inputDependency)
    {
        CopiedFrame = Time.frameCount;
        var chunkCount = CopyChunks();
        if (chunkCount == 0)
        {
            return inputDependency;
        }

        // Jobs scheduled before may still read the values written here.
        inputDependency.Complete();
        var manager = EntityManager;
        var parent = default(ParentPlacement);
        for (var c = 0; c < chunkCount; c++)
        {
            var chunk = _chunks[c];
            var transforms = chunk.GetAttachedObjects<Transform>(manager);
            var translations = chunk.GetValues(_translations);
            var rotations = chunk.GetValues(_rotations);
            for (var i = 0; i < translations.Length; i++)
            {
                // An entity made now and given its transform later reads as the origin until then.
                var transform = transforms[i];
                if (transform == null)
                {
                    translations[i].Value = Vector3.Zero;
                    rotations[i].Value = Quaternion.Identity;
                }
                else
                {
                    parent.Place(transform, out translations[i].Value, out rotations[i].Value);
                }
            }
        }

        return inputDependency;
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
}
