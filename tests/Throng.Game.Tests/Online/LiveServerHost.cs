using Throng.Game.Online;

namespace Throng.Game.Tests.Online;

/// <summary>Hands the launcher the real server (as the executable does), counting the starts.</summary>
internal sealed class LiveServerHost : IGameServerHost
{
    private LiveServer? _server;

    public int Starts { get; private set; }

    public string? Address => _server?.Address;

    public async Task<string> StartAsync(string dataFolder, CancellationToken cancellationToken)
    {
        Starts++;
        _server = await LiveServer.StartAsync(dataFolder);
        return _server.Address;
    }

    public async Task StopAsync()
    {
        if (_server != null)
        {
            await _server.DisposeAsync();
            _server = null;
        }
    }
}
