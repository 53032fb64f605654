/*
 * Exercises SQLite writes under concurrency at two levels. The first test submits scores through
 * SqliteGameStore from many threads and compares each current board with maxima worked out in
 * memory. The second uses SqliteWriter directly: it blocks one write, queues others behind it,
 * then releases them to see how a shared batch treats a failing member.
 */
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
    public async Task ManyScoresFromManyThreadsAtOnce_AreAllKept()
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

        var random = new Random(7);
        // 20 players with 25 scores each give 500 writes in shuffled order. ToArray fixes them:
        // enumerating the query again would draw other scores than those submitted.
        var scores = players.SelectMany(player => Enumerable.Range(0, 25).Select(_ => (Player: player, Score: random.Next(1_000_000)))).OrderBy(_ => random.Next()).ToArray();
        await Task.WhenAll(scores.Select(write => Task.Run(() => store.SubmitScoreAsync(write.Player, write.Score, Periods.AllCurrent(now), now))));

        // Both sides are sorted by name and then score, so this compares the kept scores and not
        // the order of the board.
        var best = scores.GroupBy(write => write.Player).Select(group => ("P" + Array.IndexOf(players, group.Key), group.Max(write => write.Score))).Order().ToArray();
        foreach (var period in Periods.AllCurrent(now))
        {
            Assert.Equal(best, (await store.TopAsync(period, 100)).Select(entry => (entry.Name, entry.Score)).Order().ToArray());
        }
    }

    /// <summary>
    /// The first write holds the connection until the rest have queued, so they make one
    /// batch; one of them breaks a key and is refused, the others are kept.
    /// </summary>
    [Fact]
    public async Task AWriteThatFails_IsRefusedAlone_AndTheRestOfItsBatchIsKept()
    {
        await using var folder = await TestStore.CreateAsync(StoreKind.Sqlite);
        await using var writer = new SqliteWriter(new SqliteConnectionStringBuilder { DataSource = Path.Combine(folder.Folder, "writer.db") }.ToString());
        await writer.WriteAsync(sql => sql.ExecuteAsync("CREATE TABLE t (k INTEGER PRIMARY KEY, v INTEGER NOT NULL)"));
        using var holds = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        // Runs on another thread, because the delegate blocks until release is set and the test
        // itself must go on to set it.
        var holding = Task.Run(() => writer.WriteAsync(sql =>
        {
            holds.Set();
            release.Wait();
            return sql.ExecuteAsync("INSERT INTO t VALUES (0, 0)");
        }));
        // From here on the first write is inside its delegate, so the writes below have to queue
        // behind it.
        Assert.True(holds.Wait(TimeSpan.FromSeconds(10)));

        // How many writes each transaction ran.
        var batches = new Dictionary<SqlWork, int>();
        // ToList at the end queues all 20 now; left lazy, they would be queued only after the
        // release.
        var writes = Enumerable.Range(1, 20).Select(k => writer.WriteAsync(async sql =>
        {
            lock (batches)
            {
                batches[sql] = batches.GetValueOrDefault(sql) + 1;
            }

            return await sql.ExecuteAsync("INSERT INTO t VALUES (@k, @v)", ("k", k), ("v", k * 10));
        })).ToList();
        // Key 7 is already taken by the writes above. Queued between them and five more, the
        // failure has good writes on both sides.
        var duplicate = writer.WriteAsync(sql => sql.ExecuteAsync("INSERT INTO t VALUES (@k, @v)", ("k", 7), ("v", -1)));
        writes.AddRange(Enumerable.Range(21, 5).Select(k => writer.WriteAsync(sql => sql.ExecuteAsync("INSERT INTO t VALUES (@k, @v)", ("k", k), ("v", k * 10)))));
        release.Set();

        Assert.Equal(SQLitePCL.raw.SQLITE_CONSTRAINT, (await Assert.ThrowsAsync<SqliteException>(() => duplicate)).SqliteErrorCode);
        Assert.All(await Task.WhenAll(writes), inserted => Assert.Equal(1, inserted));
        Assert.Equal(1, await holding);
        // Only the writes of keys 1 to 20 count themselves, so a maximum of 20 means they all ran
        // on one SqlWork.
        Assert.True(batches.Values.Max() == 20, "the writes did not share a batch, so the test shows nothing about batches");
        var rows = await writer.WriteAsync(sql => sql.QueryAsync("SELECT k, v FROM t ORDER BY k", reader => (reader.GetInt64(0), reader.GetInt64(1))));
        // Keys 0 to 25 each hold ten times their key: row 7 has 70, not the -1 of the refused
        // write.
        Assert.Equal(Enumerable.Range(0, 26).Select(k => ((long)k, k * 10L)), rows);
    }
}
