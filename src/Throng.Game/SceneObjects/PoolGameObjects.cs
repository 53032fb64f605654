
namespace Throng.Game.SceneObjects;

/// <summary>
/// A keyed pool of ready, inactive copies of a template, for objects needed in large numbers
/// during a match ("Minions", "Bullet"). Users address pools only by key. Copies are reused last
/// in, first out, and an empty pool answers a fresh copy, so the stock is a head start rather
/// than a limit.
/// </summary>
public sealed class PoolGameObjects : Behaviour
{
    private static readonly Dictionary<string, PoolContainer> _poolObjects = [];

    private string _id = string.Empty;
    private Prefab? _base;
    private int _size;
    private List<GameObject>? _pool;
    private PoolContainer? _registered;

    static PoolGameObjects() => StaticState.RegisterReset(_poolObjects.Clear);

    /// <summary>Whether a template is set, so that the pool can be filled.</summary>
    public bool _canFill => _base != null;

    /// <summary>The ready copies, inactive children of this object.</summary>
    public IReadOnlyList<GameObject> Ready => _pool ?? (IReadOnlyList<GameObject>)[];

    public static bool Contains(string id) => _poolObjects.ContainsKey(id);

    /// <summary>How many copies the pool under <paramref name="id"/> is set up to hold; 0 when there is no such pool.</summary>
    public static int StockOf(string id) => _poolObjects.TryGetValue(id, out var container) ? container.Stock : 0;

    /// <summary>A copy from the pool under <paramref name="id"/>, not yet activated; null when there is no such pool.</summary>
    public static GameObject? GetNextObject(string id)
    {
        if (!_poolObjects.TryGetValue(id, out var container))
        {
            return null;
        }

        var objects = container.Objects;
        while (objects.Count > 0)
        {
            var last = objects[^1];
            objects.RemoveAt(objects.Count - 1);
            if (!last.IsDestroyPending && !last.IsDestroyed)
            {
                return last;
            }
        }

        return container.BaseObject == null ? null : Instantiate(container.BaseObject);
    }

    /// <summary>Gives <paramref name="gameObject"/> back to the pool under <paramref name="id"/>; nothing when there is no such pool.</summary>
    public static void Destroy(GameObject gameObject, string id)
    {
        if (!_poolObjects.TryGetValue(id, out var container))
        {
            return;
        }

        // An object given back twice would later be handed to two users at once.
        // PERF: only returns pay for the scan, and pools hold a few hundred objects at most.
        if (container.Objects.Contains(gameObject))
        {
            return;
        }

        gameObject.SetActive(false);
        container.Objects.Add(gameObject);
    }

    /// <summary>The values a scene sets on its pool before the pool wakes.</summary>
    public void Setup(string id, Prefab? template, int size)
    {
        _id = id;
        _base = template;
        _size = size;
    }

    /// <summary>Makes the stock: <c>size</c> inactive copies of the template under this object, replacing any earlier stock.</summary>
    public void FillPool()
    {
        _pool ??= new List<GameObject>(_size);
        ClearOld();
        _pool.Capacity = Math.Max(_pool.Capacity, _size);
        if (_base == null)
        {
            return;
        }

        // Made under an inactive parent, a copy does not wake before it is first taken, so a unit
        // does not register and a bullet does not convert while it is only stock.
        var wasActive = gameObject.activeSelf;
        gameObject.SetActive(false);
        for (var i = 0; i < _size; i++)
        {
            var copy = Instantiate(_base, transform);
            copy.SetActive(false);
            _pool.Add(copy);
        }

        gameObject.SetActive(wasActive);
    }

    /// <summary>Destroys the current stock at once, last first.</summary>
    public void ClearOld()
    {
        if (_pool == null)
        {
            return;
        }

        for (var i = _pool.Count - 1; i >= 0; i--)
        {
            DestroyImmediate(_pool[i]);
        }

        _pool.Clear();
    }

    /// <summary>A new template makes the old stock wrong.</summary>
    public void ChangeBaseGo() => ClearOld();

    protected override void Awake()
    {
        _pool ??= new List<GameObject>(_size);
        _registered = new PoolContainer(_base, _pool, _size);
        _poolObjects[_id] = _registered;
    }

    protected override void OnDestroy()
    {
        // Leaving the registration behind would hand out the destroyed copies of an unloaded
        // scene, and make a waiting user believe its pool is already there.
        if (_poolObjects.TryGetValue(_id, out var current) && current == _registered)
        {
            _poolObjects.Remove(_id);
        }
    }
}
