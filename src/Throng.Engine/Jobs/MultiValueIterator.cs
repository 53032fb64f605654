namespace Throng.Engine.Jobs;

/// <summary>Where a walk over one key's values stands.</summary>
public readonly struct MultiValueIterator<TKey>
    where TKey : unmanaged
{
    internal MultiValueIterator(TKey key, int entry)
    {
        Key = key;
        Entry = entry;
    }

    internal TKey Key { get; }

    internal int Entry { get; }
}
