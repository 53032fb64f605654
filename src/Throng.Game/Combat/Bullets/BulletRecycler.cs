using Throng.Game.World;

namespace Throng.Game.Combat.Bullets;

/// <summary>How the unit update system hands the bullets recruitment used up back to their pool.</summary>
public sealed class BulletRecycler : IBulletRecycler
{
    public void QueryDestroy(Transform bullet)
    {
        var component = bullet.GetComponent<Bullet>();
        if (component == null)
        {
            // Every entity with a destroy flag is a bullet's; anything else is a broken template.
            Log.Error($"BulletRecycler::QueryDestroy() Error, \"{bullet.gameObject.name}\" has no Bullet component");
            return;
        }

        component.OnHit();
    }

    public void DestroyInvalid() => Bullet.DestroyInvalid();
}
