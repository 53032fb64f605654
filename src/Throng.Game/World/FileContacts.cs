using Throng.Engine.Entities;
using Throng.Engine.Jobs;

namespace Throng.Game.World;

/// <summary>
/// Files the contacts and winners one band found into the contact and winners maps.
/// </summary>
internal struct FileContacts
{
    public NativeMultiValueHashMap<Entity, CollisionResult> CollisionResults;
    public NativeHashMap<Entity, CollisionResult> BestCollisionResults;

    public void Execute(GridBand band)
    {
        for (var i = 0; i < band.Filed.Length; i++)
        {
            var contact = band.Filed[i];
            CollisionResults.AddAlone(contact.Key, contact.Value);
        }

        for (var i = 0; i < band.Best.Length; i++)
        {
            var best = band.Best[i];
            BestCollisionResults.TryAddAlone(best.Key, best.Value);
        }

    }
}
