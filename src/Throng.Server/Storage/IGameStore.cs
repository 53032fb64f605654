
namespace Throng.Server.Storage;

/// <summary>
/// Everything the server keeps. Credentials, device ids and refresh tokens arrive here only as
/// hashes; times are UTC. A write's task ends once the write is committed.
/// </summary>
public interface IGameStore : IAsyncDisposable
{
    /// <summary>Moves on after every committed write that changed what a board shows (a better score, a new name).</summary>
    long BoardsVersion { get; }

    /// <summary>Brings the schema up to date; safe to run on every start and from several servers at once.</summary>
    Task MigrateAsync(CancellationToken cancellationToken);

    /// <summary>Finds or makes the account and starts a session for the device, ending the device's earlier one.</summary>
    Task<StoredSession> SignInAsync(string accountHash, string deviceHash, string refreshHash, DateTimeOffset refreshExpiresAt, DateTimeOffset now);

    /// <summary>Spends a refresh token and keeps its successor; a token spent before revokes its session.</summary>
    Task<RefreshOutcome> RotateRefreshAsync(string refreshHash, string deviceHash, string nextRefreshHash, DateTimeOffset nextExpiresAt, DateTimeOffset now);

    /// <summary>True while the session has not been revoked and its account exists.</summary>
    Task<bool> IsSessionLiveAsync(long userId, long sessionId);

    Task SetNameAsync(long userId, string name);

    Task SetLevelAsync(long userId, int level);

    /// <summary>Keeps the score on each of the three boards (week, month, ever) where it beats the player's best there.</summary>
    Task SubmitScoreAsync(long userId, int score, IReadOnlyList<PeriodKey> periods, DateTimeOffset now);

    /// <summary>
    /// Reads the database as far as it takes to know it can serve: null when it can, else one
    /// line that says what is wrong. A database that cannot be reached throws, as every call does.
    /// </summary>
    Task<string?> CheckAsync();

    /// <summary>Best first; among equal scores, whoever reached theirs first.</summary>
    Task<IReadOnlyList<ScoreEntry>> TopAsync(PeriodKey period, int limit);
}
