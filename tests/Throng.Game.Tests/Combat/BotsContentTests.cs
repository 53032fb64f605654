/*
 * Checks the bots' difficulty settings from the content file to the launch option: parsing and its
 * limits, the names of the levels, and where a chosen level ends up. The parsing tests build their
 * JSON from one valid level and spoil a single value, and the last test runs the whole launcher
 * for one frame.
 */
using Throng.Engine.Storage;
using Throng.Game.Combat.Bots;
using Throng.Game.Launch;

namespace Throng.Game.Tests.Combat;

public sealed class BotsContentTests : CleanStateTest
{
    /// <summary>
    /// Valid as it stands, with the same numbers the shipped normal level must have. The refusal
    /// test replaces text in it, so its spelling and spacing must match the "from" strings below.
    /// </summary>
    private const string Level = """{ "planSeconds": 0.25, "reactionSeconds": 0, "aimErrorDegrees": 0, "chaseKeenness": 1, "fleeKeenness": 1, "shotSeconds": 0 }""";

    [Fact]
    public void Normal_in_the_shipped_file_is_the_bots_as_tuned_and_the_levels_order_from_easy_to_hard()
    {
        var settings = BotsContent.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Content", "bots.json")));

        Assert.Equal(new BotLevel { PlanSeconds = BotLogic2.PlanLockSeconds, ReactionSeconds = 0, AimErrorDegrees = 0, ChaseKeenness = 1, FleeKeenness = 1, ShotSeconds = 0 }, settings.Normal);
        // Easy must plan strictly less often than normal, but hard may share normal's interval.
        Assert.True(settings.Easy.PlanSeconds > settings.Normal.PlanSeconds && settings.Normal.PlanSeconds >= settings.Hard.PlanSeconds);
        Assert.True(settings.Easy.AimErrorDegrees > settings.Hard.AimErrorDegrees);
    }

    [Theory]
    [InlineData("\"planSeconds\": 0.25", "\"planSeconds\": 0", "hard.planSeconds is out of its range")]
    [InlineData("\"aimErrorDegrees\": 0", "\"aimErrorDegrees\": 120", "hard.aimErrorDegrees is out of its range")]
    [InlineData("\"shotSeconds\": 0", "\"shotSeconds\": -1", "hard.shotSeconds is out of its range")]
    [InlineData("\"fleeKeenness\": 1", "\"fleeKeenes\": 1", "fleeKeenes")]
    public void A_level_out_of_range_or_misspelt_is_refused_by_name(string from, string to, string message)
    {
        // Only hard is spoilt, so the message must name the right level as well as the field.
        var json = $$"""{ "easy": {{Level}}, "normal": {{Level}}, "hard": {{Level.Replace(from, to, StringComparison.Ordinal)}} }""";

        var error = Record.Exception(() => BotsContent.Parse(json));

        // If parsing succeeds there is no exception, and "no error" makes the failure readable.
        Assert.Contains(message, error?.Message ?? "no error", StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("easy", true, Difficulty.Easy)]
    [InlineData("HARD", true, Difficulty.Hard)]
    [InlineData("1", false, Difficulty.Normal)]
    [InlineData("brutal", false, Difficulty.Normal)]
    [InlineData(null, false, Difficulty.Normal)]
    public void Difficulty_names(string? name, bool known, Difficulty difficulty)
    {
        // Tuple elements are evaluated left to right, so parsed is set before it is read.
        Assert.Equal((known, difficulty), (BotsContent.TryParse(name, out var parsed), parsed));
    }

    [Fact]
    public void The_launch_option_keeps_the_choice_and_a_name_it_does_not_know_is_one_line_and_the_bad_option_code()
    {
        var errors = new StringWriter();
        // Each run gets its own data folder, so the refused run can't leave a stored choice for
        // the good one.
        var bad = new LaunchOptions { Difficulty = "brutal", Scene = "world", Frames = 1, DataDir = Folder.File("bad") };
        Assert.Equal(ExitCodes.BadOption, GameLauncher.Run(bad, new StringWriter(), errors));
        Assert.Equal("Throng: --difficulty takes easy, normal or hard (got \"brutal\").", errors.ToString().Trim());

        var good = new LaunchOptions { Difficulty = "hard", Scene = "world", Frames = 1, WorldUnits = 10, DataDir = Folder.File("good") };
        Assert.Equal(ExitCodes.Ok, GameLauncher.Run(good, new StringWriter(), new StringWriter()));
        // The choice must be both in force and stored under its key after the run has ended.
        Assert.Equal(Difficulty.Hard, BotsContent.Difficulty);
        Assert.Equal("hard", Preferences.GetString(BotsContent.DifficultyKey));
    }
}
