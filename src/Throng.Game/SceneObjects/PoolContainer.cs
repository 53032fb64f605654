
namespace Throng.Game.SceneObjects;

/// <summary>One registered pool: its template and its very list of ready copies (shared with the pool component).</summary>
public sealed class PoolContainer
{
    private readonly Prefab? _baseObject;
    private readonly List<GameObject> _objects;

    public PoolContainer(Prefab? baseObject, List<GameObject> objects)
    {
        _baseObject = baseObject;
        _objects = objects;
    }

    public Prefab? BaseObject => _baseObject;

    public List<GameObject> Objects => _objects;
}
