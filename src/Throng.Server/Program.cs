using Throng.Server;
using Throng.Server.Hosting;

ServerSettings? settings;
WebApplication app;
try
{
    settings = CommandLine.Parse(args, Environment.GetEnvironmentVariable);
    if (settings == null)
    {
        Console.WriteLine(CommandLine.Help);
        return 0;
    }

    app = ThrongServer.Build(settings);
}
catch (ServerSettingsException exception)
{
    Console.Error.WriteLine($"Throng.Server: {exception.Message}.");
    return 2;
}

// Ctrl-C and SIGTERM stop taking requests and let the ones under way finish.
await ThrongServer.StartAppAsync(app, CancellationToken.None);
await app.WaitForShutdownAsync();
await app.DisposeAsync();
return 0;
