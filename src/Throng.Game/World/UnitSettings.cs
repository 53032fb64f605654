namespace Throng.Game.World;

/// <summary>The crowd unit's tuned values, as Content/units.json gives them.</summary>
public sealed record UnitSettings
{
    public required float Speed { get; init; }

    public required float Acceleration { get; init; }

    /// <summary>Degrees a second.</summary>
    public required float AngularSpeed { get; init; }

    public required float StoppingDistance { get; init; }

    /// <summary>The agent's body; also how far the navigation mesh keeps everyone off walls.</summary>
    public required float Radius { get; init; }

    public required float RecruitRadius { get; init; }

    public required int JoinBurstCount { get; init; }

    public required float JoinBurstLifetime { get; init; }

    public required float WalkClipSeconds { get; init; }

    public required float RunClipSeconds { get; init; }

    /// <summary>The name of the first value that is not above zero, or null when all are.</summary>
    public string? FirstNonPositive() => TunedValues.FirstNonPositive(
        [
            (nameof(Speed), Speed), (nameof(Acceleration), Acceleration), (nameof(AngularSpeed), AngularSpeed),
            (nameof(StoppingDistance), StoppingDistance), (nameof(Radius), Radius), (nameof(RecruitRadius), RecruitRadius),
            (nameof(JoinBurstCount), JoinBurstCount), (nameof(JoinBurstLifetime), JoinBurstLifetime),
            (nameof(WalkClipSeconds), WalkClipSeconds), (nameof(RunClipSeconds), RunClipSeconds),
        ]);
}
