using BenchmarkDotNet.Running;

namespace Throng.Benchmarks;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 1 && args[0] == "--budgets")
        {
            return BudgetRunner.Run(Budgets.All, Console.Out);
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
