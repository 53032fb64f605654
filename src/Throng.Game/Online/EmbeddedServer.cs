using Throng.Engine.Platform;

namespace Throng.Game.Online;

/// <summary>
/// The game's own server when no address is configured, one per data folder: the process that
/// takes the folder's lock file starts it and writes its address beside the lock; a second game
/// on the same folder uses that address if it answers, so two servers never share one database.
/// Starting never blocks the frame: whatever needs the address awaits <see cref="Ready"/>. Start
/// and stop run on the pool, not the main thread: they are the server's own work, and the stop
/// awaited after the game's last frame must not wait for a frame that never comes.
/// </summary>
public sealed class EmbeddedServer
{
    public const string LockFileName = "server.lock";
    public const string AddressFileName = "server.address";
    public static readonly TimeSpan OtherServerTimeout = TimeSpan.FromSeconds(1.5);

    private static Task _ready = Task.CompletedTask;

    private readonly IGameServerHost _host;
    private readonly string _dataFolder;
    private FileStream? _lock;
    private bool _started;
    private Task _start = Task.CompletedTask;
    private Task? _stop;

    static EmbeddedServer() => StaticState.RegisterReset(Reset);

    private EmbeddedServer(IGameServerHost host, string dataFolder)
    {
        _host = host;
        _dataFolder = dataFolder;
    }

    /// <summary>The run's embedded server, or null when none was asked for.</summary>
    public static EmbeddedServer? Current { get; private set; }

    /// <summary>Completes once the server address is settled (at once when no embedded server is starting); never faults.</summary>
    public static Task Ready => _ready;

    private string LockPath => Path.Combine(_dataFolder, LockFileName);

    private string AddressPath => Path.Combine(_dataFolder, AddressFileName);

    /// <summary>
    /// Begins starting a server for the run unless an address is configured, the services are
    /// switched off or no host was handed in.
    /// </summary>
    public static void StartIfNoneConfigured(IGameServerHost? host, string dataFolder)
    {
        if (host == null || ServiceSettings.ServicesUnavailable || ServiceSettings.ServerUrl != null)
        {
            return;
        }

        var server = new EmbeddedServer(host, dataFolder);
        Current = server;
        _ready = server._start = Task.Run(server.StartAsync);
    }

    /// <summary>Stops the run's server, if this process started one; the task ends when it has stopped.</summary>
    public static Task StopCurrent() => Current?.StopAsync() ?? Task.CompletedTask;

    public Task StopAsync() => _stop ??= Task.Run(StopCoreAsync);

    public static void Reset()
    {
        Current = null;
        _ready = Task.CompletedTask;
    }

    private async Task StartAsync()
    {
        try
        {
            Directory.CreateDirectory(_dataFolder);
            _lock = TryTakeLock();
            if (_lock == null)
            {
                await UseTheOtherGamesServer();
                return;
            }

            var address = await _host.StartAsync(_dataFolder, CancellationToken.None);
            await File.WriteAllTextAsync(AddressPath, address);
            _started = true;
            ServiceSettings.ServerUrl = address;
            Log.Info($"EmbeddedServer::Start() the game server runs in this process at {ServiceSettings.ServerUrl}");
        }
        catch (Exception exception)
        {
            ReleaseLock();
            Log.Error($"EmbeddedServer::Start() cannot start the game server ({exception.GetType().Name}: {exception.Message}); running without one");
        }
    }

    private async Task UseTheOtherGamesServer()
    {
        var address = ReadOtherAddress();
        if (address != null && await InternetReachability.IsReachableAsync(address, OtherServerTimeout))
        {
            ServiceSettings.ServerUrl = address;
            Log.Info($"EmbeddedServer::Start() another game on this data folder runs the server; using it at {address}");
            return;
        }

        Log.Warning($"EmbeddedServer::Start() another game holds the server lock of \"{_dataFolder}\" but no server answers at {address ?? "an address it has not written yet"}; running without a server");
    }

    private string? ReadOtherAddress()
    {
        try
        {
            var text = File.ReadAllText(AddressPath).Trim();
            return text.Length == 0 ? null : text;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    // The operating system drops the lock with the process, so a crashed game leaves no stale lock behind.
    private FileStream? TryTakeLock()
    {
        try
        {
            return new FileStream(LockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException)
        {
            return null;
        }
    }

    private async Task StopCoreAsync()
    {
        await _start;
        if (!_started)
        {
            return;
        }

        try
        {
            await _host.StopAsync();
            File.Delete(AddressPath);
        }
        catch (Exception exception)
        {
            Log.Warning($"EmbeddedServer::Stop() the game server did not stop cleanly: {exception.Message}");
        }
        finally
        {
            ReleaseLock();
        }
    }

    private void ReleaseLock()
    {
        _lock?.Dispose();
        _lock = null;
    }
}
