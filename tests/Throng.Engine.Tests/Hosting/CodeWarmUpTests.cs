using System.Runtime;
using Throng.Engine.Hosting;

namespace Throng.Engine.Tests.Hosting;

public sealed class CodeWarmUpTests
{
    // The warm-up runs beside the game's first frames: it may compile the code, never run it, or
    // static state would be set up on another thread at another moment than the game expects.
    // A prepared type's first calls compile nothing but its static constructor (which is only
    // compiled when it runs), the generic code it calls with its own struct included; the same
    // code left cold compiles every method on the way.
    [Fact]
    public void PreparedCodeCompilesNothingOnItsFirstCallAndNoneOfItRunsBeforeThen()
    {
        CodeWarmUp.Prepare([typeof(Warm), typeof(WarmToken)]);
        Assert.Equal(0, StaticConstructor.Runs);

        var before = JitInfo.GetCompiledMethodCount(currentThread: true);
        var used = new Warm().Use();
        var warm = JitInfo.GetCompiledMethodCount(currentThread: true) - before;

        before = JitInfo.GetCompiledMethodCount(currentThread: true);
        used += new Cold().Use();
        var cold = JitInfo.GetCompiledMethodCount(currentThread: true) - before;

        Assert.Equal(1, StaticConstructor.Runs);
        Assert.Equal(2 * 4, used);
        Assert.True(warm <= 1, $"{warm} methods compiled on the first calls of a prepared type");
        Assert.True(cold >= 5, $"{cold} methods compiled on the first calls of a cold type");
    }

    private sealed class Warm
    {
        private readonly Holder<WarmToken> _holder = new();

        static Warm() => StaticConstructor.Runs++;

        public int Use() => Sum(1, 1) + _holder.Count + Generic.Size(new WarmToken(1));

        private int Sum(int a, int b) => a + b;
    }

    private sealed class Cold
    {
        private readonly Holder<ColdToken> _holder = new();

        public int Use() => Sum(1, 1) + _holder.Count + Generic.Size(new ColdToken(1));

        private int Sum(int a, int b) => a + b;
    }

    // Structs, so each instantiation is code of its own rather than the one shared by classes.
    private readonly record struct WarmToken(int Value);

    private readonly record struct ColdToken(int Value);

    // Generic code called with a type of ours: found only by reading the caller's code.
    private static class Generic
    {
        public static int Size<T>(T value)
            where T : struct => value.GetHashCode() == int.MinValue ? 0 : 1;
    }

    // Apart from Warm, so reading the count does not itself run Warm's static constructor.
    private static class StaticConstructor
    {
        public static int Runs;
    }

    private sealed class Holder<T>
    {
        public int Count { get; set; } = 1;
    }
}
