namespace Throng.Game.Combat.Bots;

/// <summary>
/// A stable sort of targets by distance (nearest first) or by priority (highest first). The
/// second sort of a plan therefore leaves equal priorities nearest first.
/// </summary>
internal static unsafe class TargetSort
{
    /// <summary>Up to this many entries an insertion sort beats setting up the radix passes.</summary>
    public const int InsertionLimit = 32;

    private const int Buckets = 256;
    private const int Passes = 4;

    /// <param name="scratch">Room for <paramref name="length"/> entries; its content is lost.</param>
    public static void Sort(Target* items, Target* scratch, int length, SortTargets.Type type)
    {
        var byPriority = type == SortTargets.Type.ByPriority;
        if (length <= InsertionLimit)
        {
            if (byPriority)
            {
                InsertionSort(items, length, default(TargetComparerByPriority));
            }
            else
            {
                InsertionSort(items, length, default(TargetComparerByDist));
            }

            return;
        }

        RadixSort(items, scratch, length, byPriority);
    }

    /// <summary>
    /// Orders unsigned keys as the comparer orders the floats: negative below positive, -0 with
    /// +0, NaN below everything; a priority's key is inverted so the highest comes first.
    /// </summary>
    public static uint KeyOf(in Target target, bool byPriority)
    {
        var value = byPriority ? target.Priority : target.Dist;
        uint key;
        if (float.IsNaN(value))
        {
            key = 0;
        }
        else
        {
            var bits = BitConverter.SingleToUInt32Bits(value + 0f);
            key = (bits & 0x8000_0000u) != 0 ? ~bits : bits | 0x8000_0000u;
        }

        return byPriority ? ~key : key;
    }

    private static void InsertionSort<TComparer>(Target* items, int length, TComparer comparer)
        where TComparer : struct, IComparer<Target>
    {
        for (var i = 1; i < length; i++)
        {
            var item = items[i];
            var j = i - 1;
            while (j >= 0 && comparer.Compare(items[j], item) > 0)
            {
                items[j + 1] = items[j];
                j--;
            }

            items[j + 1] = item;
        }
    }

    // PERF: four byte-wide passes over the keys instead of a comparison sort: linear in the
    // number of targets, stable by construction, and passes whose byte is the same in every key
    // (the top byte of nearly every distance) are skipped.
    private static void RadixSort(Target* items, Target* scratch, int length, bool byPriority)
    {
        var counts = stackalloc int[Buckets * Passes];
        new Span<int>(counts, Buckets * Passes).Clear();
        for (var i = 0; i < length; i++)
        {
            var key = KeyOf(items[i], byPriority);
            counts[key & 0xFF]++;
            counts[Buckets + ((key >> 8) & 0xFF)]++;
            counts[(2 * Buckets) + ((key >> 16) & 0xFF)]++;
            counts[(3 * Buckets) + (key >> 24)]++;
        }

        var from = items;
        var to = scratch;
        for (var pass = 0; pass < Passes; pass++)
        {
            var count = counts + (pass * Buckets);
            var shift = pass * 8;
            if (count[(KeyOf(from[0], byPriority) >> shift) & 0xFF] == length)
            {
                continue;
            }

            var sum = 0;
            for (var bucket = 0; bucket < Buckets; bucket++)
            {
                var inBucket = count[bucket];
                count[bucket] = sum;
                sum += inBucket;
            }

            for (var i = 0; i < length; i++)
            {
                var item = from[i];
                to[count[(KeyOf(item, byPriority) >> shift) & 0xFF]++] = item;
            }

            var written = to;
            to = from;
            from = written;
        }

        if (from != items)
        {
            new Span<Target>(from, length).CopyTo(new Span<Target>(items, length));
        }
    }
}
