/*
 * Keeps two scenes searchable, the active one and the keep-alive one, and replaces the active one
 * on each load. Definitions are registered first; LoadScene and LoadSceneAsync only queue an
 * operation, which ProcessPendingLoads later hands to Build, while LoadSceneImmediate calls Build
 * directly. Build destroys the old scene's roots, fills the new scene inside a construction scope
 * and then raises sceneLoaded. Objects in the keep-alive scene are left out of that teardown, and
 * lookups visit them before those of the active scene.
 */
namespace Throng.Engine.Scenes;

/// <summary>
/// The scenes of the build by index and name, the active scene, and the keep-alive scene that
/// holds objects surviving loads. A load asked for in one frame happens at the start of a later one.
/// </summary>
public static class SceneManager
{
    public const string KeepAliveSceneName = "DontDestroyOnLoad";

    private static readonly Dictionary<int, SceneDefinition> _byIndex = [];
    private static readonly Dictionary<string, SceneDefinition> _byName = new(StringComparer.Ordinal);
    private static readonly List<AsyncOperation> _pending = [];
    private static readonly List<string> _loadHistory = [];
    private static Scene _active = new("Untitled", -1);
    private static Scene _keepAlive = new(KeepAliveSceneName, -1);
    /// <summary>
    /// Set only while a definition's build code runs; null at other times, when new objects go to
    /// the active scene.
    /// </summary>
    private static Scene? _building;

    static SceneManager() => StaticState.RegisterReset(Reset);

    /// <summary>Raised after a loaded scene has been built and woken.</summary>
    public static event Action<Scene>? sceneLoaded;

    public static int sceneCountInBuildSettings => _byIndex.Count;

    /// <summary>Names of the scenes loaded so far, in load order.</summary>
    public static IReadOnlyList<string> LoadHistory => _loadHistory;

    /// <summary>
    /// An operation leaves the queue before its scene is built, so this can already be false during
    /// the build.
    /// </summary>
    public static bool IsLoading => _pending.Count > 0;

    /// <summary>Where a new object goes: the scene being built during a load, else the active scene.</summary>
    internal static Scene CreationScene => _building ?? _active;

    public static void Register(SceneDefinition definition)
    {
        // The last registration wins, separately for index and name.
        _byIndex[definition.BuildIndex] = definition;
        _byName[definition.Name] = definition;
    }

    public static void Register(int buildIndex, string name, Action<Scene> build) => Register(new SceneDefinition(buildIndex, name, build));

    public static Scene GetActiveScene() => _active;

    public static bool TryGetDefinition(string name, out SceneDefinition definition) => _byName.TryGetValue(name, out definition!);

    /// <summary>
    /// An unknown scene is logged and gives null, where LoadSceneImmediate throws.
    /// </summary>
    public static AsyncOperation? LoadSceneAsync(int buildIndex) =>
        _byIndex.TryGetValue(buildIndex, out var definition) ? Queue(definition) : Unknown(buildIndex.ToString());

    public static AsyncOperation? LoadSceneAsync(string name) =>
        _byName.TryGetValue(name, out var definition) ? Queue(definition) : Unknown($"\"{name}\"");

    /// <summary>Same as the asynchronous form: the scene is there from the next frame on.</summary>
    public static void LoadScene(int buildIndex) => LoadSceneAsync(buildIndex);

    public static void LoadScene(string name) => LoadSceneAsync(name);

    /// <summary>Builds a scene now, outside the frame loop; used by the host for the first scene and by tests.</summary>
    public static Scene LoadSceneImmediate(string name)
    {
        if (!_byName.TryGetValue(name, out var definition))
        {
            throw new ArgumentException($"Scene \"{name}\" is not in the build.", nameof(name));
        }

        return Build(definition);
    }

    /// <summary>Carries out the loads whose frame has passed; called by the frame loop at frame start.</summary>
    public static void ProcessPendingLoads()
    {
        for (var i = 0; i < _pending.Count; i++)
        {
            var operation = _pending[i];
            // A load asked for in frame 10 is passed over while frameCount is 10 and carried out
            // at 11. This also holds back a load that is queued from inside a Build below until a
            // later frame.
            if (operation.RequestedFrame >= Time.frameCount)
            {
                continue;
            }

            // A held operation stays queued, so IsLoading remains true and later operations can
            // overtake it.
            if (!operation.allowSceneActivation)
            {
                operation.progress = 0.9f;
                continue;
            }

            // Removed before building, so a build that throws is not tried again on the next
            // frame. Stepping i back makes the loop visit the operation that slid into this slot.
            _pending.RemoveAt(i--);
            Build(operation.Definition);
            // Completion comes after sceneLoaded has been raised, since Build raises it.
            operation.Complete();
        }
    }

    /// <summary>
    /// Forgets registrations, queued loads and sceneLoaded subscribers, so scenes must be
    /// registered again before the next load. It does not itself destroy the objects of the scenes
    /// it drops.
    /// </summary>
    public static void Reset()
    {
        _byIndex.Clear();
        _byName.Clear();
        _pending.Clear();
        _loadHistory.Clear();
        _active = new Scene("Untitled", -1);
        _keepAlive = new Scene(KeepAliveSceneName, -1);
        _building = null;
        sceneLoaded = null;
    }

    internal static void MoveToKeepAlive(EngineObject obj)
    {
        // Accepts a game object or a component; any other object is ignored.
        var gameObject = obj as GameObject ?? (obj as Component)?.gameObject;
        if (gameObject == null)
        {
            return;
        }

        // The whole tree moves, even when a child was passed in, because only roots are listed in
        // a scene.
        var root = gameObject.transform.root.gameObject;
        if (root.scene == _keepAlive)
        {
            return;
        }

        // Must come before SetSceneRecursive, which overwrites root.scene; after it, the old scene
        // would keep the root in its list and destroy it on the next load.
        root.scene.RemoveRoot(root);
        SetSceneRecursive(root.transform, _keepAlive);
        _keepAlive.AddRoot(root);
    }

    /// <summary>
    /// With firstOnly the list must be empty on entry, because any element in it counts as a find
    /// and ends the search.
    /// </summary>
    internal static void CollectObjectsOfType<T>(List<T> found, bool includeInactive, bool firstOnly)
        where T : class
    {
        foreach (var scene in LoadedScenes())
        {
            foreach (var root in scene.Roots)
            {
                Collect(root, found, includeInactive, firstOnly);
                if (firstOnly && found.Count > 0)
                {
                    return;
                }
            }
        }
    }

    internal static GameObject? FindByName(string name)
    {
        foreach (var scene in LoadedScenes())
        {
            foreach (var root in scene.Roots)
            {
                var found = FindRecursive(root, name);
                if (found != null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    internal static GameObject[] FindByTag(string tag)
    {
        var found = new List<GameObject>();
        foreach (var scene in LoadedScenes())
        {
            foreach (var root in scene.Roots)
            {
                CollectTagged(root, tag, found);
            }
        }

        return found.ToArray();
    }

    private static AsyncOperation Queue(SceneDefinition definition)
    {
        var operation = new AsyncOperation(definition, Time.frameCount);
        _pending.Add(operation);
        return operation;
    }

    private static AsyncOperation? Unknown(string what)
    {
        Log.Error($"SceneManager::LoadScene() Scene {what} is not in the build!");
        return null;
    }

    private static Scene Build(SceneDefinition definition)
    {
        var previous = _active;
        // The old scene is still the active one while its roots are destroyed, and isLoaded turns
        // false only afterwards.
        SceneRuntime.DestroyRootsNow(previous);
        previous.isLoaded = false;

        var scene = new Scene(definition.Name, definition.BuildIndex);
        // Set before the build code runs, so GetActiveScene and the find methods already see the
        // new scene during construction.
        _active = scene;
        _building = scene;
        try
        {
            using (SceneRuntime.BeginConstruction())
            {
                definition.Build(scene);
                // Cleared inside the using block, so it is already null when the construction
                // scope closes.
                _building = null;
            }
        }
        finally
        {
            // Covers a build that throws. The new scene then stays active with whatever was built,
            // and the history entry, the log line and sceneLoaded are skipped.
            _building = null;
        }

        _loadHistory.Add(definition.Name);
        Log.Info($"SceneManager::LoadScene() \"{definition.Name}\" loaded");
        sceneLoaded?.Invoke(scene);
        return scene;
    }

    /// <summary>
    /// The order matters to callers: a keep-alive object wins over one of the same name in the
    /// active scene.
    /// </summary>
    private static IEnumerable<Scene> LoadedScenes()
    {
        yield return _keepAlive;
        yield return _active;
    }

    private static void Collect<T>(GameObject gameObject, List<T> found, bool includeInactive, bool firstOnly)
        where T : class
    {
        // Returning here skips the children too. Destroyed objects are left out even when inactive
        // ones are wanted.
        if (gameObject.IsDestroyed || (!includeInactive && !gameObject.activeInHierarchy))
        {
            return;
        }

        foreach (var component in gameObject.Components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                // Without firstOnly, an object with two matching components adds both.
                found.Add(match);
                if (firstOnly)
                {
                    return;
                }
            }
        }

        foreach (var child in gameObject.transform.Children)
        {
            Collect(child.gameObject, found, includeInactive, firstOnly);
            if (firstOnly && found.Count > 0)
            {
                return;
            }
        }
    }

    private static GameObject? FindRecursive(GameObject gameObject, string name)
    {
        // An inactive object hides its whole branch, which loses nothing, as its descendants are
        // inactive in the hierarchy too.
        if (!gameObject.activeInHierarchy)
        {
            return null;
        }

        if (gameObject.name == name)
        {
            return gameObject;
        }

        foreach (var child in gameObject.transform.Children)
        {
            var found = FindRecursive(child.gameObject, name);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    private static void CollectTagged(GameObject gameObject, string tag, List<GameObject> found)
    {
        if (!gameObject.activeInHierarchy)
        {
            return;
        }

        if (gameObject.CompareTag(tag))
        {
            found.Add(gameObject);
        }

        foreach (var child in gameObject.transform.Children)
        {
            CollectTagged(child.gameObject, tag, found);
        }
    }

    private static void SetSceneRecursive(Transform transform, Scene scene)
    {
        // Each object stores its own scene, so a move has to rewrite every descendant as well as
        // the root.
        transform.gameObject.scene = scene;
        foreach (var child in transform.Children)
        {
            SetSceneRecursive(child, scene);
        }
    }
}
