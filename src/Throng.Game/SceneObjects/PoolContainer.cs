
namespace Throng.Game.SceneObjects;

/// <summary>One registered pool: its template and its very list of ready copies (shared with the pool component).</summary>
public sealed class PoolContainer
{
    private readonly Prefab? _baseObject;
    private readonly List<GameObject> _objects;

    public PoolContainer(Prefab? baseObject, List<GameObject> objects, int stock = 0)
    {
        _baseObject = baseObject;
        _objects = objects;
        Stock = stock;
    }

    /// <summary>How many copies the pool is set up to hold ready.</summary>
    public int Stock { get; }

    public Prefab? BaseObject => _baseObject;

    public List<GameObject> Objects => _objects;
}
