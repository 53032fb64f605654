using Throng.Engine.Entities;
using Throng.Engine.Jobs;

namespace Throng.Game.World;

/// <summary>
/// Decides, from the contacts one band noted on its own units, for every touched unit the team
/// that pressed it hardest this frame: the forces are summed per team, and of equal sums the
/// lowest team index wins. Each winner goes, with the unit's entity, to the band's list for the
/// winners map, and is left in the unit's sums for the pressure step.
/// </summary>
internal unsafe struct SelectBestResult
{
    public RecruitmentFrame Frame;

    public void Execute(GridBand band)
    {
        // PERF: the sums live in a flat table by the unit's place in the band, not in a map.
        var sums = band.Sums.GetUnsafePtr();
        var touched = band.Touched;
        var contacts = band.Contacts;
        for (var i = 0; i < contacts.Length; i++)
        {
            var contact = contacts[i];
            var row = sums + (contact.Unit * CollisionSystem.TeamSlots);
            if (!Touches(row))
            {
                touched.Add(contact.Unit);
            }

            row[contact.Result.ToTeam] += contact.Result.Force;
        }

        var sorted = band.Sorted;
        var entityOf = band.EntityOf.GetUnsafePtr();
        for (var i = 0; i < touched.Length; i++)
        {
            var unit = touched[i];
            var row = sums + (unit * CollisionSystem.TeamSlots);
            byte winner = 0;
            for (byte team = 1; team < CollisionSystem.TeamSlots; team++)
            {
                if (row[team] > row[winner])
                {
                    winner = team;
                }
            }

            var flat = sorted[unit].FlatIndex;
            var chunk = Frame.Chunks[Frame.ChunkOf(flat)];
            var entity = chunk.Chunk.GetEntities()[flat - chunk.First];
            entityOf[unit] = entity;
            band.Best.Add(new KeyValuePair<Entity, CollisionResult>(entity, new CollisionResult(winner, row[winner])));
        }

        for (var i = 0; i < contacts.Length; i++)
        {
            var contact = contacts[i];
            band.Filed.Add(new KeyValuePair<Entity, CollisionResult>(entityOf[contact.Unit], contact.Result));
        }
    }

    /// <summary>Forces are positive, so a unit already has contacts this frame exactly when one of its sums is not zero.</summary>
    private static bool Touches(int* row)
    {
        for (var team = 0; team < CollisionSystem.TeamSlots; team++)
        {
            if (row[team] != 0)
            {
                return true;
            }
        }

        return false;
    }
}
