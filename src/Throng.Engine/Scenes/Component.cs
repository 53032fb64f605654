namespace Throng.Engine.Scenes;

/// <summary>Something attached to a game object. Components are created only through AddComponent.</summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;
    private Transform? _transform;

    protected Component()
        : base(string.Empty)
    {
    }

    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a game object.");

    // Kept beside the owner: a game object's transform is its own for life, and per-unit code reads it every frame.
    public Transform transform => _transform ?? gameObject.transform;

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    internal bool Awoken { get; set; }

    public T? GetComponent<T>()
        where T : class => gameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component)
        where T : class => gameObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>()
        where T : class => gameObject.GetComponentInParent<T>();

    public bool CompareTag(string value) => gameObject.CompareTag(value);

    internal void Attach(GameObject owner)
    {
        _gameObject = owner;
        _transform = owner.transform;
        name = owner.name;
    }

    /// <summary>Runs once, when the object is first active in the hierarchy.</summary>
    internal virtual void InvokeAwake()
    {
    }

    internal virtual void InvokeDestroy()
    {
    }
}
