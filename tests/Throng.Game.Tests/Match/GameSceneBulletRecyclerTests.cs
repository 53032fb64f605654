/*
 * Follows one bullet from the pool through the recycler and back: QueryDestroy merely queues it,
 * and DestroyInvalid switches it off and returns it.
 */
using Throng.Game.Match;
using Throng.Game.SceneObjects;
using Throng.Game.Tests.Support;

namespace Throng.Game.Tests.Match;

public sealed class GameSceneBulletRecyclerTests : GameTestBase
{
    [Fact]
    public void QueuedBulletsGoBackToTheBulletPoolOnlyWhenTheQueueIsFlushedAndOnce()
    {
        var holder = new GameObject("Bullet_Pool");
        // Kept inactive until the pool has its key, prefab and objects.
        holder.SetActive(false);
        var pool = holder.AddComponent<PoolGameObjects>();
        pool.Setup(GameScene.BulletPoolKey, new Prefab("bullet", () => new GameObject("bullet")), size: 2);
        pool.FillPool();
        holder.SetActive(true);
        var flying = PoolGameObjects.GetNextObject(GameScene.BulletPoolKey)!;
        flying.SetActive(true);
        var recycler = new GameSceneBulletRecycler(GameScene.BulletPoolKey);

        recycler.QueryDestroy(flying.transform);
        Assert.True(flying.activeSelf);
        Assert.Single(pool.Ready);

        recycler.DestroyInvalid();
        // A second flush must find an empty queue, or Ready would hold three entries instead of
        // two.
        recycler.DestroyInvalid();
        Assert.False(flying.activeSelf);
        Assert.Equal(2, pool.Ready.Count);
        Assert.Same(flying, PoolGameObjects.GetNextObject(GameScene.BulletPoolKey));
    }
}
