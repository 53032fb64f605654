using Throng.Server.Tests.Fixtures;

namespace Throng.Server.Tests.Leaderboards;

/// <summary>The three boards on both databases: best scores, ties, the top 100, and periods that roll over by date.</summary>
public sealed class LeaderboardTests
{
    [Theory]
    [InlineData(StoreKind.Sqlite)]
    [PostgresData]
    public async Task Board_KeepsEachPlayersBest_AndTiesGoToWhoReachedTheScoreFirst(StoreKind kind)
    {
        await using var server = await ServerUnderTest.StartAsync(kind);
        var ann = await server.PlayerAsync("Ann", 50);
        server.Clock.Advance(TimeSpan.FromSeconds(1));
        var bob = await server.PlayerAsync("Bob", 50);
        server.Clock.Advance(TimeSpan.FromSeconds(1));

        // Ann's equal and lower scores come later, but neither moves her best or its time.
        await Score(server, ann, 50);
        await Score(server, ann, 10);
        await server.PlayerAsync("Cid", 49);

        Assert.Equal([(50, "Ann"), (50, "Bob"), (49, "Cid")], await server.BoardAsync("week", bob));

        await Score(server, bob, 51);
        Assert.Equal([(51, "Bob"), (50, "Ann"), (49, "Cid")], await server.BoardAsync("ever", bob));
    }

    [Theory]
    [InlineData(StoreKind.Sqlite)]
    [PostgresData]
    public async Task Board_ShowsTheTop100(StoreKind kind)
    {
        await using var server = await ServerUnderTest.StartAsync(kind);
        var last = "";
        for (var score = 1; score <= 103; score++)
        {
            last = await server.PlayerAsync("P" + score, score);
        }

        var board = await server.BoardAsync("month", last);

        Assert.Equal(100, board.Length);
        Assert.Equal((103, "P103"), board[0]);
        Assert.Equal((4, "P4"), board[^1]);
    }

    /// <summary>
    /// A score just before a boundary and one just after it: the boards that rolled over show
    /// only the later one. Mondays start ISO weeks; 2027-01-01 is still in week 53 of 2026.
    /// </summary>
    [Theory]
    [InlineData(StoreKind.Sqlite, "2026-12-27T23:59:59Z", "2026-12-28T00:00:00Z", true, false)]
    [InlineData(StoreKind.Sqlite, "2026-09-30T23:59:59Z", "2026-10-01T00:00:00Z", false, true)]
    [InlineData(StoreKind.Sqlite, "2026-12-31T23:59:59Z", "2027-01-01T00:00:00Z", false, true)]
    [InlineData(StoreKind.Sqlite, "2026-11-30T00:00:00Z", "2026-11-30T23:59:59Z", false, false)]
    [PostgresData("2026-12-27T23:59:59Z", "2026-12-28T00:00:00Z", true, false)]
    [PostgresData("2026-12-31T23:59:59Z", "2027-01-01T00:00:00Z", false, true)]
    public async Task Boards_RollOverAtTheUtcWeekAndMonth(StoreKind kind, string before, string after, bool weekRolls, bool monthRolls)
    {
        await using var server = await ServerUnderTest.StartAsync(kind);
        server.Clock.Set(DateTimeOffset.Parse(before, System.Globalization.CultureInfo.InvariantCulture));
        await server.PlayerAsync("Early", 90);
        server.Clock.Set(DateTimeOffset.Parse(after, System.Globalization.CultureInfo.InvariantCulture));
        var late = await server.PlayerAsync("Late", 10);

        (int, string)[] both = [(90, "Early"), (10, "Late")];
        (int, string)[] lateOnly = [(10, "Late")];
        Assert.Equal(weekRolls ? lateOnly : both, await server.BoardAsync("week", late));
        Assert.Equal(monthRolls ? lateOnly : both, await server.BoardAsync("month", late));
        Assert.Equal(both, await server.BoardAsync("ever", late));
    }

    [Fact]
    public async Task Boards_FollowUtc_NotTheOffsetOfTheClock()
    {
        await using var server = await ServerUnderTest.StartAsync();

        // Monday 01:00 at +03:00 is still Sunday in UTC: the same week as a Sunday-noon score.
        server.Clock.Set(new DateTimeOffset(2026, 12, 27, 12, 0, 0, TimeSpan.Zero));
        await server.PlayerAsync("Sunday", 20);
        server.Clock.Set(new DateTimeOffset(2026, 12, 28, 1, 0, 0, TimeSpan.FromHours(3)));
        var late = await server.PlayerAsync("Late", 10);

        Assert.Equal([(20, "Sunday"), (10, "Late")], await server.BoardAsync("week", late));
    }

    /// <summary>The board a server keeps in memory follows its own writes at once: a better score, a new name.</summary>
    [Theory]
    [InlineData(StoreKind.Sqlite)]
    [PostgresData]
    public async Task Board_ReadAgainAfterAWrite_ShowsIt(StoreKind kind)
    {
        await using var server = await ServerUnderTest.StartAsync(kind);
        var ann = await server.PlayerAsync("Ann", 30);
        Assert.Equal([(30, "Ann")], await server.BoardAsync("week", ann));

        await Score(server, ann, 31);
        Assert.Equal([(31, "Ann")], await server.BoardAsync("week", ann));

        (await server.PostAsync("/api/user/updateName", """{"name":"Anna"}""", ann)).AssertOk();
        Assert.Equal([(31, "Anna")], await server.BoardAsync("week", ann));
    }

    /// <summary>
    /// Two servers on one database (PostgreSQL: one SQLite file takes one server): what one
    /// writes shows on the other once the trust window has passed.
    /// </summary>
    [Theory]
    [PostgresData]
    public async Task AnotherServersWrites_ShowOnceTheTrustWindowHasPassed(StoreKind kind)
    {
        await using var store = await TestStore.CreateAsync(kind);
        var settings = store.Settings();
        settings.TrustWindow = TimeSpan.FromMilliseconds(100);
        await using var first = await ServerUnderTest.StartOnAsync(settings);
        await using var second = await ServerUnderTest.StartOnAsync(settings);
        var ann = await first.PlayerAsync("Ann", 30);
        var bob = await first.PlayerAsync("Bob", 20);
        Assert.Equal([(30, "Ann"), (20, "Bob")], await first.BoardAsync("ever", ann));
        (await first.PostAsync("/api/user/updateLevel", """{"level":1}""", bob)).AssertOk();

        // Bob's new score, and Bob signing in again on his device, which ends the session of
        // the token the first server has just seen live.
        await Score(second, bob, 40);
        await second.SignInAsync("credential-Bob", "device-Bob");
        await Task.Delay(settings.TrustWindow * 2);

        Assert.Equal([(40, "Bob"), (30, "Ann")], await first.BoardAsync("ever", ann));
        Assert.Equal(System.Net.HttpStatusCode.InternalServerError, (await first.PostAsync("/api/user/updateLevel", """{"level":2}""", bob)).Status);
    }

    private static async Task Score(ServerUnderTest server, string access, int score) =>
        (await server.PostAsync("/api/leaderboard/updateScore", Json.Body(("score", score)), access)).AssertOk();
}
