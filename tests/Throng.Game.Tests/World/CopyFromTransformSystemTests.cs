/*
 * Checks that entities carrying CopyTransformFrom receive the world position and rotation of their
 * attached Transform in Translation and Rotation. The constructor puts the system into the
 * transform group, so a frame of the host updates it; one test calls it directly instead. The
 * tests change transforms or entities between frames, run one more frame, then call
 * CompleteDependency before reading components, so that the copy has finished. Several of them
 * disturb the entity set, because the danger is an entity paired with another entity's transform.
 */
using System.Numerics;
using Throng.Engine.Entities;
using Throng.Game.SceneObjects;
using Throng.Game.World;

namespace Throng.Game.Tests.World;

public sealed class CopyFromTransformSystemTests : EntityWorldTestBase
{
    /// <summary>
    /// Kept for the test that calls Update by hand; the others reach the system through the frame
    /// loop, by way of the group it was added to.
    /// </summary>
    private readonly CopyFromTransformSystem _system;

    public CopyFromTransformSystemTests()
    {
        _system = AddToTransformGroup<CopyFromTransformSystem>();
    }

    [Fact]
    public void EveryMarkedEntityGetsThisFramesWorldPlacementOfItsOwnTransform()
    {
        var pool = new GameObject("pool").transform;
        // The parent's offset separates local from world placement: child 3 gets local (3, 0, -3)
        // but must report (103, 0, -3), so copying local values would fail.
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

        // The first frame copies the starting placements. The transforms move only afterwards, so
        // values left over from this frame cannot satisfy the checks below.
        Host.RunFrames(1);
        for (var i = 0; i < marked.Count; i++)
        {
            marked[i].Transform.localPosition = new Vector3(i, 0, -i);
            marked[i].Transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.01f);
        }

        Host.RunFrames(1);
        EntityWorld.CompleteDependency();

        // Guards the test's own premise: two layouts fill at least two chunks, so a count above
        // two proves that at least one layout spans several.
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

        // One entity goes and one comes, so the marked count is two in both frames. A pairing
        // refreshed only when the count changes would hand the new entity a stale transform.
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
    public void EntitiesChangingTeamEveryFrameKeepFollowingTheirOwnTransforms()
    {
        const int Teams = 4;
        var marked = new List<(Transform Transform, Entity Entity)>();
        for (var i = 0; i < 900; i++)
        {
            var transform = new GameObject($"u{i}").transform;
            var entity = Manager.CreateEntity(typeof(CopyTransformFrom), typeof(Translation), typeof(Rotation), typeof(Transform), typeof(TeamTagComponent));
            Manager.SetAttachedObject(entity, typeof(Transform), transform);
            Manager.SetSharedComponent(entity, new TeamTagComponent((byte)(i % Teams)));
            marked.Add((transform, entity));
        }

        for (var frame = 1; frame <= 3; frame++)
        {
            // Moving entities out of the middle of chunks shuffles the query order under every copy.
            EntityWorld.CompleteDependency();
            // Each pass picks a different remainder modulo 7, so no entity moves twice, and adding
            // 1 to 3 modulo 4 gives a team other than its first. In frame 1, entity 8 goes from
            // team 0 to (8 + 1) % 4 = 1.
            for (var i = frame; i < marked.Count; i += 7)
            {
                Manager.SetSharedComponent(marked[i].Entity, new TeamTagComponent((byte)((i + frame) % Teams)));
            }

            for (var i = 0; i < marked.Count; i++)
            {
                // The frame number is part of both position and rotation, so a value copied in an
                // earlier frame, or from another index, does not match.
                marked[i].Transform.position = new Vector3(i, frame, -i);
                marked[i].Transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (i + frame) * 0.01f);
            }

            Host.RunFrames(1);
            EntityWorld.CompleteDependency();
            foreach (var (transform, entity) in marked)
            {
                Assert.Equal(transform.position, Manager.GetComponent<Translation>(entity).Value);
                Assert.Equal(transform.rotation, Manager.GetComponent<Rotation>(entity).Value);
            }
        }
    }

    [Fact]
    public void AnEntityNoLongerMarkedIsLeftAloneWhileANewOneFollows()
    {
        var stays = new GameObject("stays").transform;
        var leaves = new GameObject("leaves").transform;
        var staysEntity = CreateMarked(stays, extraLayout: false);
        var leavesEntity = CreateMarked(leaves, extraLayout: false);
        // Both transforms still stand at the origin here, so the copy leaves zero in both
        // translations. That zero is what the unmarked entity must keep later.
        Host.RunFrames(1);

        EntityWorld.CompleteDependency();
        Manager.RemoveComponent<CopyTransformFrom>(leavesEntity);
        var fresh = new GameObject("fresh").transform;
        fresh.position = new Vector3(2, 0, 9);
        // The newcomer has the extra collider layout, so the marked count returns to two while the
        // entities are now spread over two layouts.
        var freshEntity = CreateMarked(fresh, extraLayout: true);
        leaves.position = new Vector3(50, 0, 50);
        stays.position = new Vector3(-3, 0, 1);
        Host.RunFrames(1);
        EntityWorld.CompleteDependency();

        // Its transform moved to (50, 0, 50) after the marker was removed; a zero translation
        // shows that no copy reached the entity.
        Assert.Equal(Vector3.Zero, Manager.GetComponent<Translation>(leavesEntity).Value);
        Assert.Equal(stays.position, Manager.GetComponent<Translation>(staysEntity).Value);
        Assert.Equal(fresh.position, Manager.GetComponent<Translation>(freshEntity).Value);
    }

    [Fact]
    public void AnEntityGivenItsTransformAFrameLateFollowsItFromThen()
    {
        CreateMarked(new GameObject("early").transform, extraLayout: false);
        // The entity has a Transform slot but no object in it yet. The system has to get past it
        // without failing and leave its Translation at zero, while the early entity gives the same
        // frame something to copy.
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

        // Updating directly, without a frame, means that the dependency checked next is not mixed
        // with work from other systems in the loop.
        _system.Update();

        Assert.True(EntityWorld.Dependency.IsCompleted);
        // The transform stands at (5, 5, 5), so a copy made despite the missing marker would show
        // up as a nonzero translation.
        Assert.Equal(Vector3.Zero, Manager.GetComponent<Translation>(unmarked).Value);
    }

    /// <summary>
    /// Builds a marked entity and then attaches the transform to its Transform slot. With
    /// extraLayout the added ColliderComponent puts the entity into a second layout, and therefore
    /// into other chunks than entities made without it.
    /// </summary>
    private Entity CreateMarked(Transform transform, bool extraLayout)
    {
        var entity = extraLayout
            ? Manager.CreateEntity(typeof(CopyTransformFrom), typeof(Translation), typeof(Rotation), typeof(Transform), typeof(ColliderComponent))
            : Manager.CreateEntity(typeof(CopyTransformFrom), typeof(Translation), typeof(Rotation), typeof(Transform));
        Manager.SetAttachedObject(entity, typeof(Transform), transform);
        return entity;
    }
}
