/*
 * Builds the tree that scenes are made of and answers lookups over it. A new object gets its
 * transform, joins the scene being built or the active one as a root, and is then announced to
 * SceneRuntime. Adding a component or flipping the active flag changes the state here first, then
 * hands over to SceneRuntime, which runs the callbacks unless PendingWake is set. Searches by
 * component type walk the component list and the transform's children or parents, while searches
 * by name or tag go through SceneManager.
 */
namespace Throng.Engine.Scenes;

/// <summary>A node of the scene tree: a name, a tag, a layer, an active flag and its components.</summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    private string _tag = TagManager.Untagged;
    private int _layer;

    public GameObject(string name = "GameObject")
        : base(name)
    {
        // The transform heads the component list, and the scene is set before OnCreated, so the
        // runtime is handed an object that already has both.
        transform = new Transform();
        transform.Attach(this);
        _components.Add(transform);
        scene = SceneManager.CreationScene;
        scene.AddRoot(this);
        SceneRuntime.OnCreated(this);
    }

    public GameObject(string name, params Type[] components)
        : this(name)
    {
        // Components go in one at a time, in array order: on an active object that is not pending,
        // the first runs Awake before the second exists.
        foreach (var type in components)
        {
            AddComponent(type);
        }
    }

    public Transform transform { get; }

    public Scene scene { get; internal set; }

    public bool activeSelf => _activeSelf;

    /// <summary>
    /// Computed by walking up the parents on each read, so one switched-off grandparent makes it
    /// false even where the object and its parent are both on.
    /// </summary>
    public bool activeInHierarchy => _activeSelf && (transform.parent == null || transform.parent.gameObject.activeInHierarchy) && !IsDestroyed;

    public string tag
    {
        get => _tag;
        set
        {
            if (!TagManager.IsDefined(value))
            {
                throw new ArgumentException($"Tag \"{value}\" is not defined.", nameof(value));
            }

            _tag = value;
        }
    }

    public int layer
    {
        get => _layer;
        set
        {
            // Valid layers are 0 to 31, one for each bit of a LayerMask.
            if (value < 0 || value >= LayerMask.LayerCount)
            {
                throw new ArgumentOutOfRangeException(nameof(value));
            }

            _layer = value;
        }
    }

    internal List<Component> Components => _components;

    /// <summary>
    /// While true, OnComponentAdded and OnActiveChanged return without running callbacks, so
    /// components and flags can be set up beforehand.
    /// </summary>
    internal bool PendingWake { get; set; }

    /// <summary>
    /// Finds active objects only, looking through the keep-alive scene before the active one.
    /// </summary>
    public static GameObject? Find(string name) => SceneManager.FindByName(name);

    public static GameObject? FindWithTag(string tag)
    {
        // Gathers all matches to return the first, so it costs a full walk of both scenes.
        var all = FindGameObjectsWithTag(tag);
        return all.Length > 0 ? all[0] : null;
    }

    public static GameObject[] FindGameObjectsWithTag(string tag)
    {
        // An undefined tag throws, while a defined tag that no active object carries gives an
        // empty array.
        if (!TagManager.IsDefined(tag))
        {
            throw new ArgumentException($"Tag \"{tag}\" is not defined.", nameof(tag));
        }

        return SceneManager.FindByTag(tag);
    }

    public T AddComponent<T>()
        where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        // The constructor has already supplied the transform, so this overload refuses another,
        // along with types that cannot be instantiated as components.
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
        {
            throw new ArgumentException($"\"{type.Name}\" cannot be added as a component.", nameof(type));
        }

        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var component in _components)
        {
            // T may be an interface. The first live match in the order of adding wins.
            if (component is T match && !component.IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var component in _components)
        {
            if (type.IsInstanceOfType(component) && !component.IsDestroyed)
            {
                return component;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        // The out value is null when the result is false, despite its non-nullable type.
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>
    /// Appends without clearing the list, which lets GetComponentsInChildren pass one list down the
    /// whole tree.
    /// </summary>
    public void GetComponents<T>(List<T> results)
        where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                results.Add(match);
            }
        }
    }

    public T[] GetComponents<T>()
        where T : class
    {
        var results = new List<T>();
        GetComponents(results);
        return results.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        // An inactive object ends the search of its whole branch, its own components included.
        if (!includeInactive && !activeInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }

        foreach (var child in transform.Children)
        {
            // Depth first: the first child's whole branch is searched before the second child.
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !activeInHierarchy)
        {
            return;
        }

        GetComponents(results);
        foreach (var child in transform.Children)
        {
            child.gameObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var results = new List<T>();
        GetComponentsInChildren(results, includeInactive);
        return results.ToArray();
    }

    public T? GetComponentInParent<T>()
        where T : class
    {
        // Starts at the object itself and, unlike the search through children, ignores whether
        // objects are active.
        for (var t = transform; t != null; t = t.parent)
        {
            var found = t.gameObject.GetComponent<T>();
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    public bool CompareTag(string value) => _tag == value;

    /// <summary>Activating runs Awake (first time) and OnEnable now; deactivating runs OnDisable now.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value)
        {
            return;
        }

        // Must be read before the flag changes, since OnActiveChanged compares old and new. Under
        // an inactive parent both are false, so only the flag changes and no callback runs.
        var wasActive = activeInHierarchy;
        _activeSelf = value;
        SceneRuntime.OnActiveChanged(this, wasActive);
    }

    private Component AddComponent(Component component)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add a component to destroyed \"{name}\".");
        }

        // Attaching comes first because OnComponentAdded reads the owner from the component and
        // then walks the owner's list.
        component.Attach(this);
        _components.Add(component);
        // Awake and OnEnable can run inside this call, so on an active object a caller sets fields
        // on the returned component only after them.
        SceneRuntime.OnComponentAdded(component);
        return component;
    }
}
