using System.Numerics;

namespace Throng.Engine.Navigation;

/// <summary>
/// A corridor as <see cref="NavCorridorCache"/> keeps it: the links walked, the points it was
/// found between, where it ends and the length of the walk it gave. Valid until the cache
/// changes.
/// </summary>
internal readonly ref struct NavKeptCorridor(NavPathStatus status, Vector2 from, Vector2 to, Vector2 end, float length, ReadOnlySpan<int> corridor)
{
    public NavPathStatus Status { get; } = status;

    public Vector2 From { get; } = from;

    public Vector2 To { get; } = to;

    public Vector2 End { get; } = end;

    public float Length { get; } = length;

    public ReadOnlySpan<int> Corridor { get; } = corridor;

    /// <summary>Where a path through it to goal ends: at the goal when it reaches the goal's polygon, else where it stopped.</summary>
    public Vector2 EndFor(Vector2 goal) => Status == NavPathStatus.Complete ? goal : End;
}
