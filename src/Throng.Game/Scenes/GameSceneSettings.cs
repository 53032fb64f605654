namespace Throng.Game.Scenes;

/// <summary>The game scene's tuned values, as Content/gamescene.json gives them.</summary>
public sealed record GameSceneSettings
{
    public required int MinionsPool { get; init; }

    public required int BulletPool { get; init; }

    public required float AimLineWidth { get; init; }

    /// <summary>The name of the first value that is not above zero, or null when all are.</summary>
    public string? FirstNonPositive() =>
        MinionsPool <= 0 ? nameof(MinionsPool) : BulletPool <= 0 ? nameof(BulletPool) : !(AimLineWidth > 0f) ? nameof(AimLineWidth) : null;
}
