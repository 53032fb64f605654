using Throng.Engine.Entities;
using Throng.Engine.Jobs;
using Throng.Game.World;

namespace Throng.Benchmarks.GameWorld;

/// <summary>
/// The selection as the all-pairs reference runs it, from the contact map: decides, for every
/// touched unit, the team that pressed it hardest this frame: the forces are summed per team,
/// and of equal sums the lowest team index wins.
/// </summary>
internal struct AllPairsSelectBestResult : IJob
{
    public NativeMultiValueHashMap<Entity, CollisionResult> CollisionResults;
    public NativeHashMap<Entity, CollisionResult> BestCollisionResults;

    public void Execute()
    {
        // The key list holds a unit once per result; every occurrence comes to the same answer.
        using var units = CollisionResults.GetKeyArray();
        Span<int> sums = stackalloc int[CollisionSystem.TeamSlots];
        for (var i = 0; i < units.Length; i++)
        {
            var unit = units[i];
            if (BestCollisionResults.ContainsKey(unit))
            {
                continue;
            }

            sums.Clear();
            for (var found = CollisionResults.TryGetFirstValue(unit, out var result, out var iterator);
                 found;
                 found = CollisionResults.TryGetNextValue(out result, ref iterator))
            {
                if (result.ToTeam < CollisionSystem.TeamSlots)
                {
                    sums[result.ToTeam] += result.Force;
                }
            }

            byte winner = 0;
            for (byte team = 1; team < sums.Length; team++)
            {
                if (sums[team] > sums[winner])
                {
                    winner = team;
                }
            }

            if (sums[winner] != 0)
            {
                BestCollisionResults.TryAdd(unit, new CollisionResult(winner, sums[winner]));
            }
        }
    }
}
