/*
 * Pins three rules of Experience: what a level needs, how an award moves level and xp, and how
 * progress is expressed. Level and Xp are static state shared with GetOrPush, so a test sets both
 * before it awards and relies on starting with no stored progress.
 */
using Throng.Game.Progress;

namespace Throng.Game.Tests.Progress;

public sealed class ExperienceTests : CleanStateTest
{
    /// <summary>
    /// A level below 1 needs the same 80 as level 1; from there the need is 80 times the level.
    /// </summary>
    [Theory]
    [InlineData(-3, 80)]
    [InlineData(0, 80)]
    [InlineData(1, 80)]
    [InlineData(2, 160)]
    [InlineData(3, 240)]
    [InlineData(10, 800)]
    public void The_level_curve_grows_by_80_per_level(int level, int need)
    {
        Assert.Equal(need, Experience.NextLevelExp(level));
    }

    /// <summary>
    /// The leftover is a remainder by the old level's need: place 1 pays 100, so 70 + 100 = 170
    /// leaves 10 after multiples of 80. From 150 the sum is 250, three times the need, yet the
    /// level still rises by one and 10 is left. Places 0, 6 and 7 pay nothing.
    /// </summary>
    [Theory]
    [InlineData(1, 70, 1, true, 2, 10)]
    [InlineData(3, 230, 2, true, 4, 70)]
    [InlineData(1, 0, 2, true, 2, 0)]
    [InlineData(1, 150, 1, true, 2, 10)]
    [InlineData(1, 79, 6, false, 1, 79)]
    [InlineData(5, 0, 1, false, 5, 100)]
    [InlineData(2, 100, 4, false, 2, 140)]
    [InlineData(1, 30, 7, false, 1, 30)]
    [InlineData(1, 30, 0, false, 1, 30)]
    public void An_award_adds_the_place_reward_and_gains_at_most_one_level(int level, int xp, int place, bool levelledUp, int newLevel, int newXp)
    {
        Experience.Level = level;
        Experience.Xp = xp;

        Assert.Equal(levelledUp, Experience.Award(place));

        Assert.Equal((newLevel, newXp), (Experience.Level, Experience.Xp));
        // The stored side must agree with Experience, or a save would keep stale progress.
        Assert.Equal((newLevel, newXp), (GetOrPush.Level, GetOrPush.Xp));
    }

    [Fact]
    public void Progress_is_experience_over_what_the_level_needs()
    {
        Assert.Equal(0f, Experience.Progress());
        Experience.Level = 2;
        Experience.Xp = 40;
        // Level 2 needs 160, so 40 gives 0.25; negative xp is held at 0 instead of giving a
        // negative fraction.
        Assert.Equal(0.25f, Experience.Progress());
        Experience.Xp = -5;
        Assert.Equal(0f, Experience.Progress());
    }
}
