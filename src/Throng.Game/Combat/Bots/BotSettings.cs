namespace Throng.Game.Combat.Bots;

/// <summary>How hard the bots play; the player chooses it in the settings.</summary>
public enum Difficulty
{
    Easy,
    Normal,
    Hard,
}

/// <summary>How the bots play at one difficulty, as Content/bots.json gives it.</summary>
public sealed record BotLevel
{
    /// <summary>Seconds a plan stands before the next one, unless the list runs empty first.</summary>
    public required float PlanSeconds { get; init; }

    /// <summary>Seconds a target must stay in range before the bot shoots at it.</summary>
    public required float ReactionSeconds { get; init; }

    /// <summary>A shot leaves up to this many degrees either side of its aim.</summary>
    public required float AimErrorDegrees { get; init; }

    /// <summary>Weight of another team's targets against neutral units; 1 as tuned.</summary>
    public required float ChaseKeenness { get; init; }

    /// <summary>Power of the pull away from a much bigger leader close by; 1 as tuned.</summary>
    public required float FleeKeenness { get; init; }

    /// <summary>The least time between two shots, on top of the weapon's cooldown.</summary>
    public required float ShotSeconds { get; init; }

    /// <summary>The name of the first value that is out of its range, or null when all are in it.</summary>
    public string? FirstOutOfRange() =>
        PlanSeconds <= 0f ? nameof(PlanSeconds)
        : ReactionSeconds < 0f ? nameof(ReactionSeconds)
        : AimErrorDegrees is < 0f or > 90f ? nameof(AimErrorDegrees)
        : ChaseKeenness < 0f ? nameof(ChaseKeenness)
        : FleeKeenness < 0f ? nameof(FleeKeenness)
        : ShotSeconds < 0f ? nameof(ShotSeconds)
        : null;
}

/// <summary>The bots' play at every difficulty.</summary>
public sealed record BotSettings
{
    public required BotLevel Easy { get; init; }

    public required BotLevel Normal { get; init; }

    public required BotLevel Hard { get; init; }

    public BotLevel For(Difficulty difficulty) => difficulty switch
    {
        Difficulty.Easy => Easy,
        Difficulty.Hard => Hard,
        _ => Normal,
    };
}
