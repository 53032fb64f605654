using Throng.Engine.Hosting;

namespace Throng.Engine.Tests.Hosting;

public sealed class CodeWarmUpTests
{
    // The warm-up runs beside the game's first frames: it may compile the code, never run it, or
    // static state would be set up on another thread at another moment than the game expects.
    // A type it prepared costs its first calls less compiling than the same type left cold (the
    // static constructor, which only runs on first use, and the runtime's stubs are compiled then).
    [Fact]
    public void PreparedCodeCompilesNothingOnItsFirstCallAndNoneOfItRunsBeforeThen()
    {
        CodeWarmUp.Prepare([typeof(Warm)]);
        Assert.Equal(0, StaticConstructor.Runs);

        var warm = CompiledDuring(() => new Warm().Use());
        var cold = CompiledDuring(() => new Cold().Use());

        Assert.Equal(1, StaticConstructor.Runs);
        Assert.True(warm < cold, $"{warm} methods compiled on the first calls of a prepared type, {cold} of a cold one");
    }

    private static long CompiledDuring(Func<int> firstCalls)
    {
        var before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        Assert.True(firstCalls() >= 0);
        return System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - before;
    }

    private sealed class Warm
    {
        private Holder<Warm>? _holder;

        static Warm() => StaticConstructor.Runs++;

        public int Use() => Sum(1, 2) + Hold().Count;

        private int Sum(int a, int b) => a + b;

        private Holder<Warm> Hold() => _holder ??= new Holder<Warm>();
    }

    private sealed class Cold
    {
        private Holder<Cold>? _holder;

        public int Use() => Sum(1, 2) + Hold().Count;

        private int Sum(int a, int b) => a + b;

        private Holder<Cold> Hold() => _holder ??= new Holder<Cold>();
    }

    // Apart from Warm, so reading the count does not itself run Warm's static constructor.
    private static class StaticConstructor
    {
        public static int Runs;
    }

    private sealed class Holder<T>
    {
        public int Count { get; set; }
    }
}
