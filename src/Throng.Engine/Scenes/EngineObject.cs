namespace Throng.Engine.Scenes;

/// <summary>
/// Base of everything that lives in a scene. Destroying is deferred to the end of the frame,
/// so code running this frame can still read an object it has just destroyed.
/// </summary>
public abstract class EngineObject
{
    private string _name;

    protected EngineObject(string name) => _name = name;

    public string name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    /// <summary>True once the object has actually been torn down (not merely marked for it).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the moment Destroy was called.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>Marks the object for destruction at the end of this frame.</summary>
    public static void Destroy(EngineObject? obj) => SceneRuntime.Destroy(obj, immediate: false);

    /// <summary>Tears the object down now; meant for tools and tests, not game code.</summary>
    public static void DestroyImmediate(EngineObject? obj) => SceneRuntime.Destroy(obj, immediate: true);

    /// <summary>Keeps a root object (or the root above a component) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj) => SceneManager.MoveToKeepAlive(obj);

    public static GameObject Instantiate(Prefab prefab, Transform? parent = null) => prefab.Instantiate(parent);

    public static T? FindObjectOfType<T>()
        where T : class
    {
        var found = new List<T>(1);
        SceneManager.CollectObjectsOfType(found, includeInactive: false, firstOnly: true);
        return found.Count > 0 ? found[0] : null;
    }

    public static T[] FindObjectsOfType<T>(bool includeInactive = false)
        where T : class
    {
        var found = new List<T>();
        SceneManager.CollectObjectsOfType(found, includeInactive, firstOnly: false);
        return found.ToArray();
    }

    public override string ToString() => $"{_name} ({GetType().Name})";
}
