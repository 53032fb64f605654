using System.Collections.Concurrent;
using System.Diagnostics;
using Throng.Server.Storage;

namespace Throng.Server.Leaderboards;

/// <summary>
/// Each board's answer as sent, kept until a write here changes a board or the trust window
/// passes (for writes by another server sharing the database). Readers that find it out of
/// date at the same moment wait for one load between them.
/// </summary>
public sealed class BoardCache(IGameStore store, TimeSpan trustWindow)
{
    // Past boards (last week's, last month's) are left behind at each rollover; this bounds them.
    private const int MaxBoards = 16;

    private readonly ConcurrentDictionary<PeriodKey, Entry> _boards = new();

    public async Task<byte[]> GetAsync(PeriodKey board, Func<PeriodKey, Task<byte[]>> load)
    {
        while (true)
        {
            // Read before loading: a write committed while the load runs makes this entry old at once.
            var version = store.BoardsVersion;
            _boards.TryGetValue(board, out var current);
            if (current != null && current.Version == version && Stopwatch.GetElapsedTime(current.LoadedAt) < trustWindow)
            {
                return await current.Answer.Task;
            }

            var mine = new Entry(version, Stopwatch.GetTimestamp());
            if (current == null ? !TryAdd(board, mine) : !_boards.TryUpdate(board, mine, current))
            {
                continue;
            }

            try
            {
                var answer = await load(board);
                mine.Answer.SetResult(answer);
                return answer;
            }
            catch (Exception exception)
            {
                // Not kept: the next reader tries the database again.
                _boards.TryRemove(KeyValuePair.Create(board, mine));
                mine.Answer.SetException(exception);
                throw;
            }
        }
    }

    private bool TryAdd(PeriodKey board, Entry entry)
    {
        if (_boards.Count >= MaxBoards)
        {
            _boards.Clear();
        }

        return _boards.TryAdd(board, entry);
    }

    private sealed class Entry(long version, long loadedAt)
    {
        public long Version { get; } = version;

        public long LoadedAt { get; } = loadedAt;

        public TaskCompletionSource<byte[]> Answer { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
