using Microsoft.Data.Sqlite;
using Throng.Server.Hosting;
using Throng.Server.Leaderboards;
using Throng.Server.Storage;
using Throng.Server.Tests.Fixtures;

namespace Throng.Server.Tests.Storage;

/// <summary>SQLite's one writer, which commits the writes that queued up together.</summary>
public sealed class SqliteWriterTests
{
    [Fact]
    public async Task ManyWritesAtOnce_AreAllKept_AndOneThatFails_IsRefusedAlone()
    {
        await using var folder = await TestStore.CreateAsync(StoreKind.Sqlite);
        await using var store = new SqliteGameStore(Path.Combine(folder.Folder, ServerSettings.DatabaseFileName), TimeSpan.FromSeconds(1));
        await store.MigrateAsync(CancellationToken.None);
        var now = ServerUnderTest.Start;
        var players = await Task.WhenAll(Enumerable.Range(0, 20).Select(async i =>
        {
            var session = await store.SignInAsync("account-" + i, "device-" + i, "refresh-" + i, now.AddDays(1), now);
            await store.SetNameAsync(session.UserId, "P" + i);
            return session.UserId;
        }));

        // Scores in a shuffled order, all sent at once, and among them one for a player who
        // does not exist, which the database refuses.
        var random = new Random(7);
        var scores = players.SelectMany(player => Enumerable.Range(0, 25).Select(_ => (Player: player, Score: random.Next(1_000_000)))).OrderBy(_ => random.Next()).ToArray();
        var writes = scores.Select(write => store.SubmitScoreAsync(write.Player, write.Score, Periods.AllCurrent(now), now)).ToList();
        var refused = store.SubmitScoreAsync(999_999, 5, Periods.AllCurrent(now), now);
        writes.AddRange(scores.Take(50).Select(write => store.SubmitScoreAsync(write.Player, write.Score / 2, Periods.AllCurrent(now), now)));

        await Assert.ThrowsAsync<SqliteException>(() => refused);
        await Task.WhenAll(writes);
        var best = scores.GroupBy(write => write.Player).ToDictionary(group => "P" + Array.IndexOf(players, group.Key), group => group.Max(write => write.Score));
        foreach (var period in Periods.AllCurrent(now))
        {
            var board = await store.TopAsync(period, 100);
            Assert.Equal(best.OrderBy(pair => pair.Key), board.Select(entry => KeyValuePair.Create(entry.Name, entry.Score)).OrderBy(pair => pair.Key));
        }
    }
}
