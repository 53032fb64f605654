using Throng.Engine.Jobs;

namespace Throng.Game.Combat.Bots;

/// <summary>
/// One bot's whole plan on the thread that takes it: the listing of every unit outside the bot's
/// team and then the other leaders, the enemies' distances, every target's distance, the sort by
/// distance, the ratings and the sort by rating, in that order.
/// </summary>
/// <remarks>
/// PERF: as a chain of six jobs per bot, each waiting for the one before and every bot's chain
/// for the bot before, the frame in which five bots planned paid thirty scheduling hops in a
/// row and ran the per-target work in batches of 128 that took less time than waking the
/// workers for them. As one job per bot, the five plans run side by side, one worker each.
/// </remarks>
internal struct PlanTargets : IJob
{
    /// <summary>This frame's reading of the world's units, in list order; not created when there is no world.</summary>
    public NativeList<Target> Units;

    public byte Own;

    /// <summary>The other teams' leaders, listed after the units.</summary>
    public NativeList<Target> Leaders;

    public NativeList<Target> Targets;

    public CalculateEnemyInfo EnemyInfo;

    public CalculateDist Dist;

    public SortTargets ByDist;

    public CalculatePriority Priority;

    public SortTargets ByPriority;

    public void Execute()
    {
        if (Units.IsCreated)
        {
            foreach (ref readonly var unit in Units.AsSpan())
            {
                if (unit.Team != Own)
                {
                    Targets.Add(unit);
                }
            }
        }

        foreach (ref readonly var leader in Leaders.AsSpan())
        {
            Targets.Add(leader);
        }

        var count = Targets.Length;
        EnemyInfo.Execute();
        Dist.Run(count);
        ByDist.Execute();
        Priority.Run(count);
        ByPriority.Execute();
    }
}
