using Throng.Game.SceneObjects;
using Throng.Game.World;

namespace Throng.Game.Match;

/// <summary>Gives the bullets the unit update system has flagged back to the game scene's pool.</summary>
public sealed class GameSceneBulletRecycler : IBulletRecycler
{
    private readonly string _poolKey;
    private readonly Queue<GameObject> _queued = new();

    public GameSceneBulletRecycler(string poolKey) => _poolKey = poolKey;

    public void QueryDestroy(Transform bullet) => _queued.Enqueue(bullet.gameObject);

    public void DestroyInvalid()
    {
        while (_queued.TryDequeue(out var bullet))
        {
            PoolGameObjects.Destroy(bullet, _poolKey);
        }
    }
}
