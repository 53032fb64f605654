namespace Throng.Engine.Logging;

/// <summary>
/// The engine's log. Messages follow the "Class::Method message" convention of the game.
/// Sinks are swapped copy-on-write so writers on worker threads never see a half-built list.
/// </summary>
public static class Log
{
    /// <summary>How many of the last lines <see cref="Recent"/> keeps.</summary>
    public const int RecentCapacity = 200;

    private static ILogSink[] _sinks = [];
    private static LogLevel _minimumLevel = LogLevel.Info;

    static Log() => StaticState.RegisterReset(Reset);

    public static LogLevel MinimumLevel
    {
        get => _minimumLevel;
        set => _minimumLevel = value;
    }

    /// <summary>
    /// Every line of the process that passed the level, the last <see cref="RecentCapacity"/> of
    /// them, whatever the sinks: what a crash report shows. A reset leaves it be, so a crash
    /// after a run has closed its logs still shows how the run ended.
    /// </summary>
    public static RecentLogLines Recent { get; } = new(RecentCapacity);

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        if (level < _minimumLevel)
        {
            return;
        }

        Recent.Write(level, message);
        var sinks = Volatile.Read(ref _sinks);
        for (var i = 0; i < sinks.Length; i++)
        {
            try
            {
                sinks[i].Write(level, message);
            }
            catch
            {
                // A broken sink must never take the game down with it.
            }
        }
    }

    public static void AddSink(ILogSink sink)
    {
        ILogSink[] current, next;
        do
        {
            current = Volatile.Read(ref _sinks);
            next = [.. current, sink];
        }
        while (Interlocked.CompareExchange(ref _sinks, next, current) != current);
    }

    public static void RemoveSink(ILogSink sink)
    {
        ILogSink[] current, next;
        do
        {
            current = Volatile.Read(ref _sinks);
            next = Array.FindAll(current, s => !ReferenceEquals(s, sink));
        }
        while (Interlocked.CompareExchange(ref _sinks, next, current) != current);
    }

    /// <summary>Drops every sink and flushes the ones that hold buffers.</summary>
    public static void Reset()
    {
        var old = Interlocked.Exchange(ref _sinks, []);
        foreach (var sink in old)
        {
            (sink as IDisposable)?.Dispose();
        }

        _minimumLevel = LogLevel.Info;
    }
}
