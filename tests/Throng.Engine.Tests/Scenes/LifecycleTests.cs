/*
 * Pins down when the engine calls a behaviour and when scene, prefab and destroy requests take
 * effect. Each test builds a host, lets LifecycleRecorder write into the journal, runs a known
 * number of frames and compares the entries. Awake and OnEnable appear as soon as an active object
 * gets its behaviour, whereas Start, updates and destruction need RunFrames. The helpers Add and
 * Record name an object and attach the recorder, in that order.
 */
using Throng.Engine.Hosting;
namespace Throng.Engine.Tests.Scenes;

public sealed class LifecycleTests : IDisposable
{
    private readonly List<string> _journal = [];
    private EngineHost? _host;

    /// <summary>
    /// Must happen before a host is built, because loading the first scene already wakes recorders
    /// and fills the journal.
    /// </summary>
    public LifecycleTests() => LifecycleRecorder.Journal = _journal;

    /// <summary>
    /// Each test builds its own host, so the field is still null if a test fails before that point.
    /// </summary>
    public void Dispose() => _host?.Dispose();

    [Fact]
    public void EveryObjectOfALoadedSceneWakesBeforeAnyStarts()
    {
        _host = new HostBuilder().WithScene("a", _ =>
        {
            Add("first");
            Add("second");
        }).Build();

        // No frame has run yet: Build itself loads the first scene, and waking and enabling belong
        // to loading.
        Assert.Equal(["first.Awake", "first.OnEnable", "second.Awake", "second.OnEnable"], _journal);

        _host.RunFrames(1);
        Assert.Equal(
            ["first.Start@1", "second.Start@1"],
            _journal.Where(e => e.Contains("Start")).ToArray());
        Assert.True(_journal.IndexOf("second.Start@1") < _journal.IndexOf("first.Update@1"));
    }

    [Fact]
    public void ActivationWakesAndEnablesSynchronouslyForTheWholeSubtree()
    {
        _host = new HostBuilder().Build();
        var parent = new GameObject("parent");
        // Switched off before the child is attached, so the recorder added later sits under an
        // inactive parent and stays silent.
        parent.SetActive(false);
        var child = new GameObject("child");
        child.transform.SetParent(parent.transform);
        Record(child, "child");
        Assert.Empty(_journal);

        parent.SetActive(true);
        Assert.Equal(["child.Awake", "child.OnEnable"], _journal);

        parent.SetActive(false);
        Assert.Equal("child.OnDisable", _journal[^1]);
        Assert.False(child.activeInHierarchy);
        // Only the state in the hierarchy changes; the child keeps its own flag, which is why it
        // returns when the parent does.
        Assert.True(child.activeSelf);
    }

    [Fact]
    public void DestroyTakesEffectAtTheEndOfTheFrame()
    {
        var target = default(GameObject);
        // The scene callback runs inside Build, so target is assigned before the killer's first
        // update reads it.
        _host = new HostBuilder().WithScene("a", _ => target = Add("victim").gameObject).Build();
        var killer = new GameObject("killer").AddComponent<ActionBehaviour>();
        killer.OnUpdate = () =>
        {
            // The victim is only marked here. It still receives LateUpdate in this frame, and
            // OnDisable directly before OnDestroy once the frame ends.
            EngineObject.Destroy(target);
            _journal.Add($"still there: {!target!.IsDestroyed}");
        };

        _host.RunFrames(1);
        var destroyedAt = _journal.IndexOf("victim.OnDestroy");
        Assert.True(_journal.IndexOf("still there: True") < _journal.IndexOf("victim.LateUpdate@1"));
        Assert.Equal("victim.OnDisable", _journal[destroyedAt - 1]);
        Assert.True(target!.IsDestroyed);
        Assert.Null(GameObject.Find("victim"));
    }

    [Fact]
    public void FixedStepsRunBeforeUpdateAndMatchElapsedTime()
    {
        _host = new HostBuilder().WithScene("a", _ => Add("r")).Build();
        Application.targetFrameRate = 25; // 0.04 s a frame: two fixed steps of 0.02 s

        _host.RunFrames(3);
        for (var frame = 1; frame <= 3; frame++)
        {
            // Fixed steps are labelled with the number of the frame they run in, so they can be
            // counted per frame.
            var fixedSteps = _journal.Count(e => e == $"r.FixedUpdate@{frame}");
            Assert.Equal(2, fixedSteps);
            Assert.True(_journal.LastIndexOf($"r.FixedUpdate@{frame}") < _journal.IndexOf($"r.Update@{frame}"));
        }

        // Three frames of two steps at 0.02 s each add up to 0.12 s.
        Assert.Equal(0.12f, Time.fixedTime, 4);
    }

    [Fact]
    public void ABehaviourCreatedDuringUpdateStartsNextFrame()
    {
        _host = new HostBuilder().Build();
        var spawner = new GameObject("spawner").AddComponent<ActionBehaviour>();
        spawner.OnUpdate = () =>
        {
            // Limits the spawning to frame 1; otherwise a second object named late would mix its
            // entries into the journal in frame 2.
            if (Time.frameCount == 1)
            {
                Record(new GameObject("late"), "late");
            }
        };

        _host.RunFrames(2);
        // Awake and OnEnable run inside frame 1 as the object is made, but Start waits for frame
        // 2, and no update may come before it.
        Assert.Equal(["late.Awake", "late.OnEnable", "late.Start@2"], _journal.Take(3).ToArray());
        Assert.DoesNotContain("late.Update@1", _journal);
        Assert.DoesNotContain("late.LateUpdate@1", _journal);
        Assert.Contains("late.Update@2", _journal);
    }

    [Fact]
    public void LoadingASceneDestroysThePreviousOneButKeepsKeepAliveObjects()
    {
        _host = new HostBuilder()
            .WithScene("one", _ =>
            {
                Add("plain");
                EngineObject.DontDestroyOnLoad(Add("kept").gameObject);
            })
            .WithScene("two", _ => Add("fresh"))
            .Build();

        var operation = SceneManager.LoadSceneAsync("two")!;
        // The call only files the request; the switch happens while a frame runs.
        Assert.False(operation.isDone);
        _host.RunFrames(1);

        Assert.True(operation.isDone);
        Assert.Equal("two", SceneManager.GetActiveScene().name);
        Assert.Contains("plain.OnDestroy", _journal);
        Assert.DoesNotContain("kept.OnDestroy", _journal);
        Assert.NotNull(GameObject.Find("kept"));
        // The history also lists the scene that Build loaded.
        Assert.Equal(["one", "two"], SceneManager.LoadHistory);
    }

    [Fact]
    public void PrefabTreeWakesOnlyAfterTheFactoryHasFinished()
    {
        _host = new HostBuilder().Build();
        var prefab = new Prefab("unit", () =>
        {
            // The root has no name of its own here. Instantiate gives it the prefab's name before
            // waking it, so the journal says unit and not ignored.
            var root = new GameObject();
            Record(root, "ignored");
            _journal.Add("factory done");
            return root;
        });
        var parent = new GameObject("pool").transform;

        var instance = EngineObject.Instantiate(prefab, parent);

        // The recorder was added before the factory's own entry, yet its Awake comes after it:
        // nothing in the tree wakes while it is half built.
        Assert.Equal(["factory done", "unit.Awake", "unit.OnEnable"], _journal);
        Assert.Same(parent, instance.transform.parent);
        Assert.Equal("unit", instance.name);
    }

    [Fact]
    public void LookingForARootComponentOfAPrefabWakesNothingAndLeavesNothingBehind()
    {
        _host = new HostBuilder().Build();
        var prefab = new Prefab("unit", () =>
        {
            var root = new GameObject();
            Record(root, "root");
            var child = new GameObject();
            child.transform.SetParent(root.transform);
            Record(child, "child");
            return root;
        });

        Assert.True(prefab.HasRootComponent<LifecycleRecorder>());
        // The tree does hold recorders, so this shows that the answer depends on the type asked
        // for and not on the root merely having components.
        Assert.False(prefab.HasRootComponent<ActionBehaviour>());
        // Gives a late Start or a deferred destruction the chance to show up before the journal
        // and the scene are checked.
        _host.RunFrames(2);

        Assert.Empty(_journal);
        Assert.Null(GameObject.Find("unit"));
        Assert.Empty(SceneManager.GetActiveScene().GetRootGameObjects());
    }

    [Fact]
    public void TagsAndTypesAreFoundOnlyOnActiveObjects()
    {
        _host = new HostBuilder().Build();
        // A tag has to be registered before an object can carry it; the assignment of an unknown
        // one below throws.
        TagManager.AddTag("SpawnPoint");
        var a = new GameObject("a") { tag = "SpawnPoint" };
        var b = new GameObject("b") { tag = "SpawnPoint" };
        b.SetActive(false);
        Record(a, "a");

        Assert.Equal([a], GameObject.FindGameObjectsWithTag("SpawnPoint"));
        Assert.Single(EngineObject.FindObjectsOfType<LifecycleRecorder>());
        Assert.Throws<ArgumentException>(() => a.tag = "NoSuchTag");
        Assert.Equal(-1, LayerMask.NameToLayer("Bots"));
        LayerMask.Define(8, "Bots");
        // The mask has the bit of the layer's index set, so layer 8 gives 256, not 8.
        Assert.Equal(1 << 8, LayerMask.GetMask("Bots"));
    }

    private LifecycleRecorder Add(string label) => Record(new GameObject(label), label);

    private LifecycleRecorder Record(GameObject gameObject, string label)
    {
        // The name comes first because AddComponent runs Awake at once on an active object, and
        // the recorder reads its label there.
        gameObject.name = label;
        return gameObject.AddComponent<LifecycleRecorder>();
    }
}
