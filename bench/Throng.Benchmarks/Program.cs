using System.Globalization;
using BenchmarkDotNet.Running;

namespace Throng.Benchmarks;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 1 && args[0] == "--budgets")
        {
            var timings = BudgetRunner.Run(Budgets.All, Console.Out);
            return Navigation.PathWaitRun.Run(10_000, Console.Out) ? timings : 1;
        }

        // Only the budgets whose name holds the text, say "Recruitment", without the path-wait run.
        if (args.Length == 2 && args[0] == "--budgets")
        {
            var chosen = Budgets.All.Where(budget => budget.Name.Contains(args[1], StringComparison.OrdinalIgnoreCase)).ToArray();
            return chosen.Length == 0 ? 1 : BudgetRunner.Run(chosen, Console.Out);
        }

        if (args.Length == 2 && args[0] == "--path-waits" && int.TryParse(args[1], out var units))
        {
            return Navigation.PathWaitRun.Run(units, Console.Out) ? 0 : 1;
        }

        if (args.Length is 3 or 4 && args[0] == "--path-serving" && int.TryParse(args[1], out var servedUnits) && int.TryParse(args[2], out var servedFrames))
        {
            return Navigation.PathServingRun.Run(servedUnits, servedFrames, Console.Out, args.Length == 4 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 7);
        }

        if (args.Length == 3 && args[0] == "--world-frames" && int.TryParse(args[1], out var worldUnits) && int.TryParse(args[2], out var worldFrames))
        {
            return Navigation.WorldSceneRun.Run(worldUnits, worldFrames, Console.Out);
        }

        if (args.Length == 3 && args[0] == "--match-frames" && int.TryParse(args[1], out var matchUnits) && int.TryParse(args[2], out var matchFrames))
        {
            return Launch.MatchSceneRun.Run(matchUnits, matchFrames, Console.Out);
        }

        if (args.Length == 3 && args[0] == "--bot-frames" && int.TryParse(args[1], out var botUnits) && int.TryParse(args[2], out var botFrames))
        {
            return GameWorld.BotFrameRun.Run(botUnits, botFrames, Console.Out);
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
