using Throng.Game.World;

namespace Throng.Game.Combat.Bullets;

/// <summary>The bullet template's tuned values, as the "bullet" section of Content/weapons.json gives them.</summary>
public sealed record BulletSettings
{
    /// <summary>A unit this close to the bullet's centre (on the map) is hit.</summary>
    public required float ColliderRadius { get; init; }

    /// <summary>Seconds a point of the trail lasts.</summary>
    public required float TrailTime { get; init; }

    public required float TrailWidth { get; init; }

    /// <summary>The name of the first value that is not above zero, or null when all are.</summary>
    public string? FirstNonPositive() => TunedValues.FirstNonPositive(
        [(nameof(ColliderRadius), ColliderRadius), (nameof(TrailTime), TrailTime), (nameof(TrailWidth), TrailWidth)]);
}
