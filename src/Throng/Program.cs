using System.Runtime.InteropServices;
using Throng.Game.Launch;
using Throng.Game.Online;

namespace Throng;

internal static class Program
{
    // The game runs on this, the first thread, before the first await; only the server's stop is awaited after it.
    private static async Task<int> Main(string[] args)
    {
        using var quit = new CancellationTokenSource();
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, context => QuitOnce(context, quit));
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context => QuitOnce(context, quit));
        CrashReport.InstallForOtherThreads(Console.Error);
        int code;
        try
        {
            code = LaunchCommand.Run(args, Console.Out, Console.Error, quit.Token, new EmbeddedGameServer());
        }
        catch (Exception exception) when (CrashReport.Write(exception, Application.persistentDataPath, Console.Error))
        {
            // The report is written; the run's own clean-up has saved what it could on the way out.
            code = ExitCodes.Crashed;
        }

        await EmbeddedServer.StopCurrent();
        return code;
    }

    // The first Ctrl-C or SIGTERM quits the normal way, so preferences and analytics are saved;
    // a second one, when the game does not end, ends the process at once.
    private static void QuitOnce(PosixSignalContext context, CancellationTokenSource quit)
    {
        if (quit.IsCancellationRequested)
        {
            return;
        }

        context.Cancel = true;
        quit.Cancel();
    }
}
