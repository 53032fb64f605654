/*
 * Decorates a game store so that a test can make it break at a chosen moment. Each operation that
 * returns a Task goes through one of the two Run overloads, which look at Failure first and reach
 * the real store only while it is null. BoardsVersion and DisposeAsync bypass that check, so
 * shutting down still works after a failure was set.
 */
using Throng.Server.Storage;

namespace Throng.Server.Tests.Fixtures;

/// <summary>The real store, until the test sets <see cref="Failure"/>: from then on every call throws what it makes.</summary>
public sealed class FailingStore(IGameStore store) : IGameStore
{
    /// <summary>
    /// Called once per failing operation, so each throw gets an exception object of its own.
    /// Setting it back to null lets calls through again.
    /// </summary>
    public Func<Exception>? Failure { get; set; }

    public long BoardsVersion => store.BoardsVersion;

    public Task MigrateAsync(CancellationToken cancellationToken) => Run(() => store.MigrateAsync(cancellationToken));

    public Task<StoredSession> SignInAsync(string accountHash, string deviceHash, string refreshHash, DateTimeOffset refreshExpiresAt, DateTimeOffset now) =>
        Run(() => store.SignInAsync(accountHash, deviceHash, refreshHash, refreshExpiresAt, now));

    public Task<RefreshOutcome> RotateRefreshAsync(string refreshHash, string deviceHash, string nextRefreshHash, DateTimeOffset nextExpiresAt, DateTimeOffset now) =>
        Run(() => store.RotateRefreshAsync(refreshHash, deviceHash, nextRefreshHash, nextExpiresAt, now));

    public Task<bool> IsSessionLiveAsync(long userId, long sessionId) => Run(() => store.IsSessionLiveAsync(userId, sessionId));

    public Task SetNameAsync(long userId, string name) => Run(() => store.SetNameAsync(userId, name));

    public Task SetLevelAsync(long userId, int level) => Run(() => store.SetLevelAsync(userId, level));

    public Task SubmitScoreAsync(long userId, int score, IReadOnlyList<PeriodKey> periods, DateTimeOffset now) => Run(() => store.SubmitScoreAsync(userId, score, periods, now));

    public Task<string?> CheckAsync() => Run(store.CheckAsync);

    public Task<IReadOnlyList<ScoreEntry>> TopAsync(PeriodKey period, int limit) => Run(() => store.TopAsync(period, limit));

    public ValueTask DisposeAsync() => store.DisposeAsync();

    /// <summary>
    /// Being async, it delivers the failure through the returned task, as a real database error
    /// would arrive, and not at the call itself.
    /// </summary>
    private async Task<T> Run<T>(Func<Task<T>> call) => Failure is { } failure ? throw failure() : await call();

    private async Task Run(Func<Task> call)
    {
        // Read on each call, so a failure set after start-up takes effect from the next operation.
        if (Failure is { } failure)
        {
            throw failure();
        }

        await call();
    }
}
