using System.Data.Common;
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

try
{
    await ThrongServer.StartAppAsync(app, CancellationToken.None);
}
catch (Exception exception) when (exception is DbException or IOException or InvalidOperationException)
{
    // The database cannot be reached or the port is taken: one line, not a stack trace.
    Console.Error.WriteLine($"Throng.Server: could not start: {exception.Message}");
    await app.DisposeAsync();
    return 1;
}

// Ctrl-C and SIGTERM stop taking requests and let the ones under way finish.
await app.WaitForShutdownAsync();
await app.DisposeAsync();
return 0;
