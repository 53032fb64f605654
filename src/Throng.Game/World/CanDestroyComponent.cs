using Throng.Engine.Entities;

namespace Throng.Game.World;

/// <summary>
/// The destroy flag of a bullet entity: false while it flies, true once it has hit and waits to
/// go back to its pool. Shared, so the used-up bullets are found by a chunk filter.
/// </summary>
public readonly struct CanDestroyComponent : ISharedComponent, IEquatable<CanDestroyComponent>
{
    public readonly bool WaitDestroy;

    public CanDestroyComponent(bool waitDestroy) => WaitDestroy = waitDestroy;

    public bool Equals(CanDestroyComponent other) => WaitDestroy == other.WaitDestroy;

    public override bool Equals(object? obj) => obj is CanDestroyComponent other && Equals(other);

    public override int GetHashCode() => WaitDestroy ? 1 : 0;

    public override string ToString() => $"CanDestroy({WaitDestroy})";

    public static bool operator ==(CanDestroyComponent left, CanDestroyComponent right) => left.Equals(right);

    public static bool operator !=(CanDestroyComponent left, CanDestroyComponent right) => !left.Equals(right);
}
