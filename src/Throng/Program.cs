using System.Runtime.InteropServices;

namespace Throng;

internal static class Program
{
    private static int Main(string[] args)
    {
        using var quit = new CancellationTokenSource();
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, context => QuitOnce(context, quit));
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context => QuitOnce(context, quit));
        return LaunchCommand.Run(args, Console.Out, Console.Error, quit.Token);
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
