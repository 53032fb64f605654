using Microsoft.Extensions.Logging;
using Throng.Game.Online;
using Throng.Server.Hosting;

namespace Throng;

/// <summary>
/// The game server inside the game's process: a free loopback port, SQLite and a generated key in
/// the game's data folder. Its own log stays quiet: standard output carries the run's report.
/// </summary>
internal sealed class EmbeddedGameServer : IGameServerHost
{
    private RunningServer? _running;

    public async Task<string> StartAsync(string dataFolder, CancellationToken cancellationToken)
    {
        var app = ThrongServer.Build(ServerSettings.Embedded(dataFolder), builder => builder.Logging.ClearProviders());
        try
        {
            await ThrongServer.StartAppAsync(app, cancellationToken);
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }

        var address = new Uri(app.Urls.First());
        _running = new RunningServer(app, address);
        return address.GetLeftPart(UriPartial.Authority);
    }

    public async Task StopAsync()
    {
        if (_running is { } running)
        {
            _running = null;
            await running.DisposeAsync();
        }
    }
}
