/*
 * Follows a pooled bullet from being flagged as used up until it is back in its pool.
 * UnitUpdateSystem hands the flagged bullet to the recycler's QueryDestroy, and DestroyInvalid
 * returns the queued objects to the pool, which switches them off. That triggers OnDisable of
 * StandInBullet, which resets the entity's flag and team through the system's deferred commands.
 * The constructor wires the recycler and fills a pool of two before either test runs.
 */
using Throng.Engine.Entities;
using Throng.Game.SceneObjects;
using Throng.Game.World;

namespace Throng.Game.Tests.World;

public sealed class BulletRecyclingTests : EntityWorldTestBase
{
    private readonly UnitUpdateSystem _system;
    private readonly StandInRecycler _recycler = new();
    private readonly PoolGameObjects _pool;

    public BulletRecyclingTests()
    {
        _system = AddToTransformGroup<UnitUpdateSystem>();
        _system.BulletRecycler = _recycler;
        var holder = new GameObject("bullets");
        // The holder stays inactive until Setup has given the pool its tag, prefab and size, so
        // the pool is not switched on unconfigured.
        holder.SetActive(false);
        _pool = holder.AddComponent<PoolGameObjects>();
        _pool.Setup("Bullet", new Prefab("bullet", BuildBullet), size: 2);
        holder.SetActive(true);
        _pool.FillPool();
    }

    [Fact]
    public void ABulletFlaggedByRecruitmentGoesBackToItsPoolInTheNextUpdateOnce()
    {
        var bullet = PoolGameObjects.GetNextObject("Bullet")!;
        bullet.SetActive(true);
        // One frame lets the activated bullet get its entity, which is then read from the
        // converter.
        Host.RunFrames(1);
        var entity = bullet.GetComponent<FastConvertToEntity>()!.Entity;

        var commands = EntityWorld.GetExistingSystem<BeginFrameCommandBufferSystem>()!.CreateCommandBuffer();
        commands.SetSharedComponent(entity, new CanDestroyComponent(true));
        Host.RunFrames(3);

        Assert.Equal(1, _recycler.Queried);
        // DestroyInvalid is called once a frame even with nothing queued, so one frame before the
        // flag and three after make four. The bullet is queued only once, because its flag is
        // cleared on its return.
        Assert.Equal(4, _recycler.Flushes);
        Assert.False(bullet.activeSelf);
        Assert.Equal(2, _pool.Ready.Count);
        Assert.Same(bullet, _pool.Ready[^1]);
        Assert.False(Manager.IsEnabled(entity));
        Assert.Equal(new CanDestroyComponent(false), Manager.GetSharedComponent<CanDestroyComponent>(entity));
        Assert.Equal(new TeamTagComponent(TeamTagComponent.Neutral), Manager.GetSharedComponent<TeamTagComponent>(entity));
    }

    [Fact]
    public void ABulletInAWorldWithoutARecyclerStopsTheUpdateWithALoggedError()
    {
        _system.BulletRecycler = null;
        // The pool already holds two bullets, but none is switched on, so a frame without a
        // recycler passes; the error comes only once one is active.
        Host.RunFrames(1);
        Assert.Empty(LogSink.Errors);

        PoolGameObjects.GetNextObject("Bullet")!.SetActive(true);
        var error = Assert.Throws<InvalidOperationException>(() => Host.RunFrames(1));

        Assert.Equal([error.Message], LogSink.Errors);
        Assert.Equal("UnitUpdateSystem::OnUpdate() bullets exist but no bullet recycler is wired; used-up bullets would never return to their pool", error.Message);
    }

    private GameObject BuildBullet()
    {
        var bullet = new GameObject("bullet");
        bullet.AddComponent<FastConvertToEntity>().ConversionTag = "bullet";
        bullet.AddComponent<StandInBullet>().System = _system;
        return bullet;
    }

    /// <summary>Enough of a bullet to be flagged, queued and reset on the way back to its pool.</summary>
    private sealed class StandInBullet : Behaviour, IConvertToEntity
    {
        private Entity _entity;

        public UnitUpdateSystem System { get; set; } = null!;

        public void Convert(Entity entity, EntityManager manager)
        {
            _entity = entity;
            manager.AddComponent<CopyTransformFrom>(entity);
            manager.AddSharedComponent(entity, new CanDestroyComponent(false));
            // Starts on team 1 so that the later check for Neutral shows that the reset took
            // place.
            manager.AddSharedComponent(entity, new TeamTagComponent(1));
        }

        protected override void OnDisable()
        {
            // When the system offers no deferred commands, the flag and team are left as they are.
            if (System.TryGetDeferredCommands(out var commands))
            {
                commands.SetSharedComponent(_entity, new CanDestroyComponent(false));
                commands.SetSharedComponent(_entity, new TeamTagComponent(TeamTagComponent.Neutral));
            }
        }
    }

    private sealed class StandInRecycler : IBulletRecycler
    {
        private readonly Queue<GameObject> _queued = new();

        public int Queried { get; private set; }

        public int Flushes { get; private set; }

        public void QueryDestroy(Transform bullet)
        {
            Queried++;
            // Only queues the object; it is switched off later, in DestroyInvalid.
            _queued.Enqueue(bullet.gameObject);
        }

        public void DestroyInvalid()
        {
            Flushes++;
            while (_queued.TryDequeue(out var bullet))
            {
                PoolGameObjects.Destroy(bullet, "Bullet");
            }
        }
    }
}
