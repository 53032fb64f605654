using Throng.Engine.Entities;
using Throng.Engine.Jobs;

namespace Throng.Game.World;

/// <summary>
/// Files the contacts and winners the bands found into the contact and winners maps, band by
/// band. PERF: beside the commands rather than before them, since nothing in the frame's
/// decisions reads the maps.
/// </summary>
internal struct FileContacts : IJob
{
    public RecruitmentFrame Frame;
    public NativeMultiValueHashMap<Entity, CollisionResult> CollisionResults;
    public NativeHashMap<Entity, CollisionResult> BestCollisionResults;

    public void Execute()
    {
        for (var b = 0; b < Frame.Bands.Length; b++)
        {
            var band = Frame.Bands[b];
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
}
