using System.Data.Common;
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Throng.Server.Storage;

/// <summary>
/// One file in the data folder, in write-ahead mode so reads never wait for a write. Every
/// write goes through one writer connection, which commits the writes waiting together in one
/// transaction. One server at a time: the store holds a lock file beside the database while it
/// is open, because two writers of their own on one file would each batch as if alone.
/// </summary>
public sealed class SqliteGameStore : SqlGameStore
{
    public const string LockSuffix = ".lock";

    private readonly string _path;
    private readonly string _connectionString;
    private readonly SqliteWriter _writer;
    private readonly FileStream _lock;
    private readonly IReadOnlyList<string[]> _laterSteps;

    public SqliteGameStore(string path, TimeSpan trustWindow)
        : this(path, trustWindow, [])
    {
    }

    /// <param name="laterSteps">Tests: schema steps after the real ones, to upgrade a database the way a new version would.</param>
    internal SqliteGameStore(string path, TimeSpan trustWindow, IReadOnlyList<string[]> laterSteps)
        : base(trustWindow)
    {
        _lock = TakeLock(path);
        _path = path;
        _laterSteps = laterSteps;
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            ForeignKeys = true,
            Pooling = true,

            // Also how long a writer waits for another process's lock.
            DefaultTimeout = 30,
        }.ToString();
        _writer = new SqliteWriter(_connectionString);
    }

    public override async ValueTask DisposeAsync()
    {
        await _writer.DisposeAsync();
        SqliteConnection.ClearAllPools();
        await _lock.DisposeAsync();
    }

    /// <summary>"ok", or the first damage SQLite finds in the file's pages.</summary>
    public override async Task<string?> CheckAsync()
    {
        var verdict = await ReadAsync(async sql => (await sql.QueryAsync("PRAGMA quick_check(1)", reader => reader.GetString(0))).FirstOrDefault());
        return verdict == "ok" ? null : "the database file is damaged: " + verdict;
    }

    protected override async Task<DbConnection> OpenAsync()
    {
        var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync();
        return connection;
    }

    // The operating system lets go of the lock with the process, so a server that crashed leaves none behind.
    private static FileStream TakeLock(string path)
    {
        var lockPath = path + LockSuffix;
        try
        {
            return new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException exception) when (exception is not FileNotFoundException and not DirectoryNotFoundException)
        {
            throw new DatabaseInUseException($"the database \"{path}\" is in use by another server (it holds \"{lockPath}\"); stop that one, or give this one a data folder of its own");
        }
    }

    // SQLite lets one writer in at a time and makes the others retry with sleeps. One writer
    // of our own that commits whatever has queued up meanwhile pays one sync of the log per
    // batch instead of one per request.
    protected override Task<T> WriteAsync<T>(Func<SqlWork, Task<T>> work, bool atomic = true) => _writer.WriteAsync(work);

    // The journal mode is kept in the file, so setting it on every start costs nothing.
    protected override Task BeforeMigration(SqlWork sql) => sql.ExecuteAsync("PRAGMA journal_mode = WAL");

    protected override IReadOnlyList<string[]> Migrations() =>
    [
        InitialSchema("INTEGER PRIMARY KEY"),
        SessionEnds(),
        .. _laterSteps,
    ];

    /// <summary>Where the copy of a database at <paramref name="version"/> goes before its schema changes.</summary>
    public static string CopyPath(string path, long version, DateTime utc) =>
        $"{path}.v{version}-{utc.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture)}.bak";

    // VACUUM INTO writes a consistent copy from its own connection while the migration's
    // transaction has not written yet: what is copied is the database as the last version left it.
    protected override async Task KeepCopyBeforeMigration(long fromVersion)
    {
        var copy = CopyPath(_path, fromVersion, DateTime.UtcNow);
        await using var connection = await OpenAsync();
        await new SqlWork(connection, null).ExecuteAsync("VACUUM INTO @copy", ("copy", copy));
    }
}
