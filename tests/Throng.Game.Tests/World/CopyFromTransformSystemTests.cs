using System.Numerics;
using Throng.Engine.Entities;
using Throng.Game.SceneObjects;
using Throng.Game.World;

namespace Throng.Game.Tests.World;

public sealed class CopyFromTransformSystemTests : EntityWorldTestBase
{
    private readonly CopyFromTransformSystem _system;

    public CopyFromTransformSystemTests()
    {
        _system = AddToTransformGroup<CopyFromTransformSystem>();
    }

    [Fact]
    public void EveryMarkedEntityGetsThisFramesWorldPlacementOfItsOwnTransform()
    {
        var pool = new GameObject("pool").transform;
        pool.position = new Vector3(100, 0, 0);
        var marked = new List<(Transform Transform, Entity Entity)>();
        for (var i = 0; i < 1200; i++)
        {
            // Two layouts and several chunks each, so entity order and transform order must line up across chunks.
            var transform = new GameObject($"o{i}").transform;
            if (i % 3 == 0)
            {
                transform.SetParent(pool, worldPositionStays: false);
            }

            marked.Add((transform, CreateMarked(transform, extraLayout: i % 2 == 0)));
        }

        Host.RunFrames(1);
        for (var i = 0; i < marked.Count; i++)
        {
            marked[i].Transform.localPosition = new Vector3(i, 0, -i);
            marked[i].Transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.01f);
        }

        Host.RunFrames(1);
        EntityWorld.CompleteDependency();

        Assert.True(Manager.CreateEntityQuery(typeof(CopyTransformFrom)).CountChunks() > 2);
        foreach (var (transform, entity) in marked)
        {
            Assert.Equal(transform.position, Manager.GetComponent<Translation>(entity).Value);
            Assert.Equal(transform.rotation, Manager.GetComponent<Rotation>(entity).Value);
        }
    }

    [Fact]
    public void AnEntityReplacedByAnotherOfTheSameCountFollowsItsOwnTransform()
    {
        var keep = new GameObject("keep").transform;
        var gone = new GameObject("gone").transform;
        var keepEntity = CreateMarked(keep, extraLayout: false);
        var goneEntity = CreateMarked(gone, extraLayout: false);
        Host.RunFrames(1);

        Manager.DestroyEntity(goneEntity);
        var fresh = new GameObject("fresh").transform;
        fresh.position = new Vector3(7, 0, 7);
        keep.position = new Vector3(-1, 0, -1);
        var freshEntity = CreateMarked(fresh, extraLayout: false);
        Host.RunFrames(1);
        EntityWorld.CompleteDependency();

        Assert.Equal(fresh.position, Manager.GetComponent<Translation>(freshEntity).Value);
        Assert.Equal(keep.position, Manager.GetComponent<Translation>(keepEntity).Value);
    }

    [Fact]
    public void AnEntityGivenItsTransformAFrameLateFollowsItFromThen()
    {
        CreateMarked(new GameObject("early").transform, extraLayout: false);
        var late = Manager.CreateEntity(typeof(CopyTransformFrom), typeof(Translation), typeof(Rotation), typeof(Transform));
        Host.RunFrames(1);
        EntityWorld.CompleteDependency();
        Assert.Equal(Vector3.Zero, Manager.GetComponent<Translation>(late).Value);

        var transform = new GameObject("late").transform;
        transform.position = new Vector3(3, 0, 4);
        Manager.SetAttachedObject(late, typeof(Transform), transform);
        Host.RunFrames(1);
        EntityWorld.CompleteDependency();

        Assert.Equal(transform.position, Manager.GetComponent<Translation>(late).Value);
    }

    [Fact]
    public void WithoutAMarkedEntityNothingIsScheduledAndUnmarkedEntitiesAreLeftAlone()
    {
        var transform = new GameObject("plain").transform;
        transform.position = new Vector3(5, 5, 5);
        var unmarked = Manager.CreateEntity(typeof(Translation), typeof(Rotation), typeof(Transform));
        Manager.SetAttachedObject(unmarked, typeof(Transform), transform);

        _system.Update();

        Assert.True(EntityWorld.Dependency.IsCompleted);
        Assert.Equal(Vector3.Zero, Manager.GetComponent<Translation>(unmarked).Value);
    }

    private Entity CreateMarked(Transform transform, bool extraLayout)
    {
        var entity = extraLayout
            ? Manager.CreateEntity(typeof(CopyTransformFrom), typeof(Translation), typeof(Rotation), typeof(Transform), typeof(ColliderComponent))
            : Manager.CreateEntity(typeof(CopyTransformFrom), typeof(Translation), typeof(Rotation), typeof(Transform));
        Manager.SetAttachedObject(entity, typeof(Transform), transform);
        return entity;
    }
}
