/*
 * Reorders a group's list in place. Sort splits the systems into three parts by attribute, and
 * SortPart orders each part as a dependency graph: it turns RunBefore and RunAfter into edges
 * between positions, then repeatedly places the earliest-added system with nothing left to wait
 * for.
 */
using System.Reflection;

namespace Throng.Engine.Entities;

/// <summary>
/// Orders a group's systems: First systems, then the rest, then Last ones, each part
/// sorted so every RunBefore/RunAfter between members holds. Among systems the attributes
/// leave free, the order they were added in stays, so sorting is the same every run.
/// Constraints naming systems outside the group, or outside the same part, are ignored.
/// </summary>
internal static class SystemSorter
{
    public static void Sort(List<EntitySystem> systems, string groupName)
    {
        var first = new List<EntitySystem>();
        var middle = new List<EntitySystem>();
        var last = new List<EntitySystem>();
        foreach (var system in systems)
        {
            // First wins when both flags are set; without the attribute a system falls into the
            // middle part.
            var placement = system.GetType().GetCustomAttribute<InGroupAttribute>();
            (placement?.First == true ? first : placement?.Last == true ? last : middle).Add(system);
        }

        systems.Clear();
        systems.AddRange(SortPart(first, groupName));
        systems.AddRange(SortPart(middle, groupName));
        systems.AddRange(SortPart(last, groupName));
    }

    private static List<EntitySystem> SortPart(List<EntitySystem> part, string groupName)
    {
        var count = part.Count;
        // mustFollow[i] lists the positions that come after i; waitingOn[i] counts the unplaced
        // systems that must come before i.
        var mustFollow = new List<int>[count];
        var waitingOn = new int[count];
        for (var i = 0; i < count; i++)
        {
            mustFollow[i] = [];
        }

        for (var i = 0; i < count; i++)
        {
            var type = part[i].GetType();
            foreach (var before in type.GetCustomAttributes<RunBeforeAttribute>())
            {
                AddEdge(mustFollow, waitingOn, i, IndexOf(part, before.SystemType));
            }

            foreach (var after in type.GetCustomAttributes<RunAfterAttribute>())
            {
                AddEdge(mustFollow, waitingOn, IndexOf(part, after.SystemType), i);
            }
        }

        var sorted = new List<EntitySystem>(count);
        var placed = new bool[count];
        while (sorted.Count < count)
        {
            // The scan restarts at 0 after every placement, which keeps the added order among free
            // systems. With A, B, C added and A marked RunAfter C, waitingOn starts as 1, 0, 0: B
            // is placed, then C, which frees A, giving B, C, A.
            var next = -1;
            for (var i = 0; i < count; i++)
            {
                if (!placed[i] && waitingOn[i] == 0)
                {
                    next = i;
                    break;
                }
            }

            // Systems remain but each one waits on another unplaced one, so no order can satisfy
            // them.
            if (next < 0)
            {
                throw new InvalidOperationException(
                    $"SystemGroup::SortSystems() Error, {groupName} has an ordering cycle among: {Unplaced(part, placed)}");
            }

            placed[next] = true;
            sorted.Add(part[next]);
            foreach (var follower in mustFollow[next])
            {
                waitingOn[follower]--;
            }
        }

        return sorted;
    }

    private static void AddEdge(List<int>[] mustFollow, int[] waitingOn, int from, int to)
    {
        // A negative position means the named type is not in this part. A repeated edge, such as A
        // RunBefore B together with B RunAfter A, must count once to keep waitingOn equal to the
        // number of distinct predecessors.
        if (from < 0 || to < 0 || from == to || mustFollow[from].Contains(to))
        {
            return;
        }

        mustFollow[from].Add(to);
        waitingOn[to]++;
    }

    /// <summary>
    /// Matches the exact runtime type, so naming a base class does not find its subclasses; gives
    /// -1 when absent.
    /// </summary>
    private static int IndexOf(List<EntitySystem> part, Type type) => part.FindIndex(system => system.GetType() == type);

    private static string Unplaced(List<EntitySystem> part, bool[] placed)
    {
        var names = new List<string>();
        for (var i = 0; i < part.Count; i++)
        {
            if (!placed[i])
            {
                names.Add(part[i].GetType().Name);
            }
        }

        return string.Join(", ", names);
    }
}
