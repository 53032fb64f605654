
namespace Throng.Game.World;

/// <summary>How the unit update system hands used-up bullets back: queue each, then return the queue once.</summary>
public interface IBulletRecycler
{
    /// <summary>Ends the flight of the bullet on <paramref name="bullet"/> and queues it for its pool.</summary>
    void QueryDestroy(Transform bullet);

    /// <summary>Returns every queued bullet to its pool.</summary>
    void DestroyInvalid();
}
