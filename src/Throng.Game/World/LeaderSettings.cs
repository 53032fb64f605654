namespace Throng.Game.World;

/// <summary>The crowd leader's tuned values, as Content/leaders.json gives them.</summary>
public sealed record LeaderSettings
{
    public required float Speed { get; init; }

    public required float Acceleration { get; init; }

    /// <summary>Degrees a second.</summary>
    public required float AngularSpeed { get; init; }

    public required float StoppingDistance { get; init; }

    /// <summary>The agent's body.</summary>
    public required float Radius { get; init; }

    public required float RecruitRadius { get; init; }

    /// <summary>The name of the first value that is not above zero, or null when all are.</summary>
    public string? FirstNonPositive() => TunedValues.FirstNonPositive(
        [
            (nameof(Speed), Speed), (nameof(Acceleration), Acceleration), (nameof(AngularSpeed), AngularSpeed),
            (nameof(StoppingDistance), StoppingDistance), (nameof(Radius), Radius), (nameof(RecruitRadius), RecruitRadius),
        ]);
}
