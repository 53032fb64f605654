using Throng.Engine.Entities;
using Throng.Engine.Jobs;

namespace Throng.Game.World;

/// <summary>
/// Decides, from the contacts the test job noted, for every touched unit, the team that pressed
/// it hardest this frame: the forces are summed per team, and of
/// equal sums the lowest team index wins. The winners go into the winners map and, by the
/// unit's place in query order, into <see cref="RecruitmentFrame.BestOfUnit"/> for the pressure job.
/// </summary>
internal unsafe struct SelectBestResult : IJob
{
    public RecruitmentFrame Frame;

    /// <summary>How many invocations of the test job noted contacts this frame.</summary>
    public int Invocations;

    public NativeHashMap<Entity, CollisionResult> BestCollisionResults;

    public void Execute()
    {
        // PERF: the sums live in a flat table by query order, not in a walk over the contact
        // map's keys with a map look-up for each.
        var sums = Frame.Sums.GetUnsafePtr();
        var entities = Frame.Entities.GetUnsafePtr();
        var touched = Frame.Touched;
        touched.Clear();
        for (var invocation = 0; invocation < Invocations; invocation++)
        {
            var contacts = Frame.ContactsOf[invocation];
            for (var i = 0; i < contacts.Length; i++)
            {
                var contact = contacts[i];
                if (contact.Result.ToTeam >= CollisionSystem.TeamSlots)
                {
                    continue;
                }

                var row = sums + (contact.Unit * CollisionSystem.TeamSlots);
                if (!Touches(row))
                {
                    touched.Add(contact.Unit);
                }

                row[contact.Result.ToTeam] += contact.Result.Force;
            }
        }

        var best = Frame.BestOfUnit.GetUnsafePtr();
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

            var result = new CollisionResult(winner, row[winner]);
            new Span<int>(row, CollisionSystem.TeamSlots).Clear();
            best[unit] = result;
            BestCollisionResults.TryAddAlone(entities[unit], result);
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
