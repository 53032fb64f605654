namespace Throng.Engine.Storage;

/// <summary>
/// Whether this run can keep what it writes in the data folder. The first write that fails is
/// remembered and announced once; later failures are the same trouble and stay quiet, so the
/// player hears of it once rather than at every save. Safe from any thread.
/// </summary>
public static class DataFolderWrites
{
    /// <summary>The file <see cref="Check"/> creates and removes again.</summary>
    public const string ProbeName = ".write-check";

    private static string? _problem;

    static DataFolderWrites() => StaticState.RegisterReset(Reset);

    /// <summary>
    /// Raised once, with <see cref="Problem"/>, on the thread of the write that failed first.
    /// With no one listening the problem is logged as an error instead.
    /// </summary>
    public static event Action<string>? Failed;

    /// <summary>What failed first, with the path and the reason; null while every write got through.</summary>
    public static string? Problem => Volatile.Read(ref _problem);

    /// <summary>Creates the folder if need be and a file in it; false, and reported, when either cannot be done.</summary>
    public static bool Check(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var probe = Path.Combine(folder, ProbeName);
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }

            return true;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Report(folder, exception);
            return false;
        }
    }

    /// <summary>Records a write that failed; true when it is the first of the run, which is the one announced.</summary>
    public static bool Report(string path, Exception exception)
    {
        var problem = $"cannot write \"{path}\" ({exception.Message.TrimEnd('.')})";
        if (Interlocked.CompareExchange(ref _problem, problem, null) != null)
        {
            return false;
        }

        if (Failed is { } failed)
        {
            failed(problem);
        }
        else
        {
            Log.Error($"DataFolderWrites::Report() {problem}; what this run changes may not be kept");
        }

        return true;
    }

    public static void Reset()
    {
        Volatile.Write(ref _problem, null);
        Failed = null;
    }
}
