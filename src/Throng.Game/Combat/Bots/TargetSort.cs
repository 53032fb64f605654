namespace Throng.Game.Combat.Bots;

/// <summary>
/// A stable sort of targets by distance (nearest first) or by priority (highest first). The
/// second sort of a plan therefore leaves equal priorities nearest first.
/// </summary>
internal static unsafe class TargetSort
{
    /// <summary>Up to this many entries an insertion sort beats setting up the radix passes.</summary>
    public const int InsertionLimit = 32;

    private const int DigitBits = 11;
    private const int Buckets = 1 << DigitBits;
    private const uint DigitMask = Buckets - 1;
    private const int Passes = 3;

    /// <summary>
    /// Sorts <paramref name="length"/> entries in place; <paramref name="scratch"/> must have
    /// room for as many entries and <paramref name="keys"/> for twice as many. Their content is lost.
    /// </summary>
    public static void Sort(Target* items, Target* scratch, ulong* keys, int length, SortTargets.Type type)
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

        RadixSort(items, scratch, keys, length, byPriority);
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

    /// <summary>
    /// What sorting by distance and then by priority leaves, in one go: highest priority first,
    /// equal priorities nearest first, equal both in list order. Same room needed as <see cref="Sort"/>.
    /// </summary>
    /// <remarks>
    /// PERF: sorts the places by distance, re-sorts them by priority, and moves the targets once
    /// instead of twice per sort (BotPlanningBenchmarks).
    /// </remarks>
    public static void SortByPriorityThenDist(Target* items, Target* scratch, ulong* keys, int length)
    {
        if (length <= InsertionLimit)
        {
            InsertionSort(items, length, default(TargetComparerByDist));
            InsertionSort(items, length, default(TargetComparerByPriority));
            return;
        }

        var counts = stackalloc int[Buckets * Passes];
        new Span<int>(counts, Buckets * Passes).Clear();
        for (var i = 0; i < length; i++)
        {
            keys[i] = Pair(KeyOf(items[i], byPriority: false), (uint)i, counts);
        }

        var byDist = RadixPasses(keys, keys + length, length, counts);
        var spare = byDist == keys ? keys + length : keys;
        new Span<int>(counts, Buckets * Passes).Clear();
        for (var i = 0; i < length; i++)
        {
            var place = (uint)byDist[i];
            spare[i] = Pair(KeyOf(items[place], byPriority: true), place, counts);
        }

        Gather(items, scratch, RadixPasses(spare, byDist, length, counts), length);
    }

    // PERF: byte-wide passes over the targets themselves were the bots' dearest step at 10,000
    // units. The passes now move 8-byte pairs (key above, place below) through three 11-bit
    // digits, skip a digit that every key shares, and move each target once at the end. Linear
    // in the number of targets, and stable because the places start in order.
    private static void RadixSort(Target* items, Target* scratch, ulong* keys, int length, bool byPriority)
    {
        var counts = stackalloc int[Buckets * Passes];
        new Span<int>(counts, Buckets * Passes).Clear();
        for (var i = 0; i < length; i++)
        {
            keys[i] = Pair(KeyOf(items[i], byPriority), (uint)i, counts);
        }

        Gather(items, scratch, RadixPasses(keys, keys + length, length, counts), length);
    }

    /// <summary>The key above, the place below, with the key's digits counted.</summary>
    private static ulong Pair(uint key, uint place, int* counts)
    {
        counts[key & DigitMask]++;
        counts[Buckets + ((key >> DigitBits) & DigitMask)]++;
        counts[(2 * Buckets) + (key >> (2 * DigitBits))]++;
        return ((ulong)key << 32) | place;
    }

    /// <summary>Sorts the pairs by key, keeping the order of equal keys; returns the half that holds the result.</summary>
    private static ulong* RadixPasses(ulong* from, ulong* to, int length, int* counts)
    {
        for (var pass = 0; pass < Passes; pass++)
        {
            var count = counts + (pass * Buckets);
            var shift = 32 + (pass * DigitBits);
            if (count[(from[0] >> shift) & DigitMask] == length)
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
                var pair = from[i];
                to[count[(pair >> shift) & DigitMask]++] = pair;
            }

            var written = to;
            to = from;
            from = written;
        }

        return from;
    }

    private static void Gather(Target* items, Target* scratch, ulong* sorted, int length)
    {
        for (var i = 0; i < length; i++)
        {
            scratch[i] = items[(uint)sorted[i]];
        }

        new Span<Target>(scratch, length).CopyTo(new Span<Target>(items, length));
    }
}
