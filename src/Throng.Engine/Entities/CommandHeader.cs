namespace Throng.Engine.Entities;

/// <summary>One recorded command; its value bytes follow it in the buffer.</summary>
internal struct CommandHeader
{
    public CommandKind Kind;
    public int SortKey;
    public long Sequence;
    public Entity Entity;
    public int TypeIndex;
    public int DataSize;
}
