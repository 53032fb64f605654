namespace Throng.Game.Online;

/// <summary>
/// Starts the game server inside this process. The game cannot reference the server itself
/// (the executable does), so the executable hands one in and the launcher decides when it runs.
/// </summary>
public interface IGameServerHost
{
    /// <summary>Starts a server that keeps its database in <paramref name="dataFolder"/>; answers its base address.</summary>
    Task<string> StartAsync(string dataFolder, CancellationToken cancellationToken);

    /// <summary>Stops it, letting requests under way finish.</summary>
    Task StopAsync();
}
