using Throng.Engine.Jobs;

namespace Throng.Game.Combat.Bots;

/// <summary>
/// One bot's whole plan on the thread that takes it: the listing of every unit outside the bot's
/// team and then the other leaders, the enemies' distances, every target's distance and rating,
/// and the order that sorting by distance and then by rating leaves.
/// </summary>
/// <remarks>
/// PERF: one job per bot, so the plans run side by side with no chain of scheduling hops and the
/// listing off the main thread (BotPlanningBenchmarks).
/// </remarks>
internal unsafe struct PlanTargets : IJob
{
    /// <summary>This frame's reading of the world's units, in list order; not created when there is no world.</summary>
    public NativeList<Target> Units;

    public byte Own;

    /// <summary>The other teams' leaders, listed after the units.</summary>
    public NativeList<Target> Leaders;

    public NativeList<Target> Targets;

    public CalculateEnemyInfo EnemyInfo;

    public CalculateDist Dist;

    public CalculatePriority Priority;

    /// <summary>Working room for the sort, as <see cref="SortTargets"/> takes it.</summary>
    public NativeList<Target> Scratch;

    public NativeList<ulong> Keys;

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

        // A rating depends on the target's own distance only, never on its place in the list,
        // so the ratings come before both sorts and the sorts are done as one.
        Priority.Run(count);
        if (Scratch.Capacity < count)
        {
            Scratch.Resize(count);
        }

        if (Keys.Capacity < 2 * count)
        {
            Keys.Resize(2 * count);
        }

        TargetSort.SortByPriorityThenDist(Targets.GetUnsafePtr(), Scratch.GetUnsafePtr(), Keys.GetUnsafePtr(), count);
    }
}
