using System.Data.Common;
using System.Diagnostics;
using Throng.Server.Storage;

namespace Throng.Server.Api;

/// <summary>
/// Whether the database can serve, as /health reports it. Checking reads the whole file on
/// SQLite, so one check answers every caller for a few seconds, and callers that find it old
/// at the same moment share one new check.
/// </summary>
public sealed partial class HealthCheck(IGameStore store, ILogger<HealthCheck> logger)
{
    public static readonly TimeSpan Lifetime = TimeSpan.FromSeconds(10);

    private readonly Lock _gate = new();
    private Task<string?>? _current;
    private long _checkedAt;

    /// <summary>Null when healthy, else why not.</summary>
    public Task<string?> ProblemAsync()
    {
        lock (_gate)
        {
            if (_current == null || (_current.IsCompleted && Stopwatch.GetElapsedTime(_checkedAt) >= Lifetime))
            {
                _checkedAt = Stopwatch.GetTimestamp();
                // SQLite reads synchronously under its async face: not inside the lock.
                _current = Task.Run(CheckAsync);
            }

            return _current;
        }
    }

    private async Task<string?> CheckAsync()
    {
        string? problem;
        try
        {
            problem = await store.CheckAsync();
        }
        catch (Exception exception) when (exception is DbException or IOException or InvalidOperationException or TimeoutException)
        {
            problem = $"the database cannot be read: {exception.GetType().Name}: {exception.Message}";
        }

        if (problem != null)
        {
            Unhealthy(logger, problem);
        }

        return problem;
    }

    [LoggerMessage(EventId = 3, Level = LogLevel.Error, Message = "health check failed: {Problem}")]
    private static partial void Unhealthy(ILogger logger, string problem);
}
