namespace Throng.Engine.Entities;

/// <summary>What a query matches: every type of All, none of None.</summary>
public sealed class QueryDescription
{
    public ComponentType[] All { get; init; } = [];

    public ComponentType[] None { get; init; } = [];

    /// <summary>Also match disabled entities.</summary>
    public bool IncludeDisabled { get; init; }
}
