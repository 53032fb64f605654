namespace Throng.Engine.Entities;

/// <summary>Compares arrays by content, for lookups keyed by type sets and shared-value sets.</summary>
internal sealed class IntArrayComparer : IEqualityComparer<int[]>
{
    public static readonly IntArrayComparer Instance = new();

    public bool Equals(int[]? x, int[]? y) => x.AsSpan().SequenceEqual(y);

    public int GetHashCode(int[] values)
    {
        var hash = 17;
        foreach (var value in values)
        {
            hash = (hash * 31) + value;
        }

        return hash;
    }
}
