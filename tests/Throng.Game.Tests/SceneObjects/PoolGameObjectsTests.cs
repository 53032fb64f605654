/*
 * Checks PoolGameObjects, which keeps inactive copies of a template under a string key and hands
 * them out through static methods. GetNextObject takes from the stock or makes a new copy when it
 * is empty, and Destroy gives an object back. The key leads to the pool set up last, so tests with
 * several pools check which one answers. CreatePool builds a filled pool, and its template carries
 * a WakeRecorder that logs to a shared list, showing when copies first wake.
 */
using Throng.Game.SceneObjects;
using Throng.Game.Tests.Support;

namespace Throng.Game.Tests.SceneObjects;

public sealed class PoolGameObjectsTests : GameTestBase
{
    /// <summary>
    /// Static because the recorders sit on copies that hold no reference to the test. The
    /// constructor clears it, as xUnit creates a new instance for each test and entries would
    /// otherwise carry over.
    /// </summary>
    private static readonly List<string> _wakes = [];

    public PoolGameObjectsTests() => _wakes.Clear();

    [Fact]
    public void TheStockIsInactiveChildrenThatHaveNotWokenAndCopiesComeBackLastInFirstOut()
    {
        var pool = CreatePool("Minions", stock: 3);
        Assert.All(pool.Ready, copy => Assert.False(copy.activeSelf));
        Assert.All(pool.Ready, copy => Assert.Same(pool.transform, copy.transform.parent));
        // Copies made for stock must not run Awake; that waits until a user activates them.
        Assert.Empty(_wakes);

        var a = PoolGameObjects.GetNextObject("Minions")!;
        var b = PoolGameObjects.GetNextObject("Minions")!;
        var c = PoolGameObjects.GetNextObject("Minions")!;
        Assert.Equal(3, new[] { a, b, c }.Distinct().Count());
        // Objects are handed out inactive, so the caller places them first and then activates
        // them.
        Assert.False(a.activeSelf);
        c.SetActive(true);
        a.SetActive(true);
        // c goes back first and a second, so a is on top and comes out before c.
        PoolGameObjects.Destroy(c, "Minions");
        PoolGameObjects.Destroy(a, "Minions");

        Assert.False(a.activeSelf);
        Assert.Same(a, PoolGameObjects.GetNextObject("Minions"));
        Assert.Same(c, PoolGameObjects.GetNextObject("Minions"));
    }

    /// <summary>
    /// Unlike stocked copies, one made on demand has no parent and has already run Awake when the
    /// caller receives it.
    /// </summary>
    [Fact]
    public void AnEmptyPoolStillAnswersWithAFreshCopyAtTheSceneRoot()
    {
        CreatePool("Bullet", stock: 0);

        var copy = PoolGameObjects.GetNextObject("Bullet");

        Assert.NotNull(copy);
        Assert.Null(copy.transform.parent);
        Assert.Equal(["template.Awake"], _wakes);
    }

    /// <summary>
    /// Without the check for a repeat, two callers would receive the same object. The bullet was
    /// not made by the pool either, so foreign objects are accepted as stock.
    /// </summary>
    [Fact]
    public void AnObjectGivenBackTwiceIsHandedOutOnce()
    {
        CreatePool("Bullet", stock: 0);
        var bullet = new GameObject("bullet");

        PoolGameObjects.Destroy(bullet, "Bullet");
        PoolGameObjects.Destroy(bullet, "Bullet");

        Assert.Same(bullet, PoolGameObjects.GetNextObject("Bullet"));
        Assert.NotSame(bullet, PoolGameObjects.GetNextObject("Bullet"));
    }

    /// <summary>
    /// With no pool to take it, the object is left as it was, neither deactivated nor destroyed,
    /// and remains the caller's to deal with.
    /// </summary>
    [Fact]
    public void AKeyWithoutAPoolAnswersNothingAndLeavesAGivenBackObjectActive()
    {
        var stray = new GameObject("stray");

        PoolGameObjects.Destroy(stray, "Nope");

        Assert.False(PoolGameObjects.Contains("Nope"));
        Assert.Null(PoolGameObjects.GetNextObject("Nope"));
        Assert.True(stray.activeSelf);
    }

    [Fact]
    public void ALaterPoolOfTheSameKeyReplacesTheEarlierOne()
    {
        var first = CreatePool("Minions", stock: 2);
        var second = CreatePool("Minions", stock: 1);

        var copy = PoolGameObjects.GetNextObject("Minions")!;

        Assert.Same(second.transform, copy.transform.parent);
        // The replaced pool keeps its stock of 2, but the key no longer leads to it.
        Assert.Equal(2, first.Ready.Count);
        // The second pool had one copy, now taken, so this request gets a fresh one at the scene
        // root.
        Assert.Null(PoolGameObjects.GetNextObject("Minions")!.transform.parent);
    }

    /// <summary>
    /// A dying pool may remove its key only while the key still points to it. The second half
    /// destroys a replaced pool, and the current one must stay reachable.
    /// </summary>
    [Fact]
    public void ADestroyedPoolIsNoLongerReachableUnlessAnotherHasTakenItsKey()
    {
        var old = CreatePool("Minions", stock: 2);
        EngineObject.DestroyImmediate(old.gameObject);
        Assert.False(PoolGameObjects.Contains("Minions"));

        var replaced = CreatePool("Bullet", stock: 1);
        var current = CreatePool("Bullet", stock: 1);
        EngineObject.DestroyImmediate(replaced.gameObject);

        Assert.True(PoolGameObjects.Contains("Bullet"));
        Assert.Same(current.transform, PoolGameObjects.GetNextObject("Bullet")!.transform.parent);
    }

    [Fact]
    public void RefillingReplacesTheOldStock()
    {
        var pool = CreatePool("Minions", stock: 2);
        var old = pool.Ready.ToArray();

        pool.FillPool();

        Assert.Equal(2, pool.Ready.Count);
        // The old copies are destroyed, not merely dropped, so refilling leaves neither 4 in stock
        // nor orphans in the scene.
        Assert.All(old, copy => Assert.True(copy.IsDestroyed));
        Assert.True(pool._canFill);
    }

    private static PoolGameObjects CreatePool(string id, int stock)
    {
        var template = new Prefab("template", () =>
        {
            var root = new GameObject("template");
            root.AddComponent<WakeRecorder>();
            return root;
        });
        var holder = new GameObject("pool");
        // Kept inactive until Setup has run, so the pool wakes with its id, template and stock
        // size already set.
        holder.SetActive(false);
        var pool = holder.AddComponent<PoolGameObjects>();
        pool.Setup(id, template, stock);
        holder.SetActive(true);

        // Filled while the pool is active and awake: the copies still must not wake.
        pool.FillPool();
        return pool;
    }

    private sealed class WakeRecorder : Behaviour
    {
        protected override void Awake() => _wakes.Add(gameObject.name + ".Awake");
    }
}
