namespace Throng.Engine.Entities;

/// <summary>Playback order: by sort key, then by recording order within the key.</summary>
internal readonly struct PlaybackEntry : IComparable<PlaybackEntry>
{
    public PlaybackEntry(int sortKey, long sequence, long offset)
    {
        SortKey = sortKey;
        Sequence = sequence;
        Offset = offset;
    }

    public int SortKey { get; }

    public long Sequence { get; }

    public long Offset { get; }

    public int CompareTo(PlaybackEntry other)
    {
        var byKey = SortKey.CompareTo(other.SortKey);
        return byKey != 0 ? byKey : Sequence.CompareTo(other.Sequence);
    }
}
