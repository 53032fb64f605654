/*
 * Checks that smoothing closes in on its target without overshooting, and that the random
 * generator repeats its numbers after being seeded alike.
 */
namespace Throng.Engine.Tests.Maths;

public sealed class MathfTests
{
    [Theory]
    [InlineData(0f, 10f, 0.3f, 1f / 60f)]
    [InlineData(5f, -5f, 0.1f, 1f / 30f)]
    [InlineData(1f, 0f, 1f, 0.5f)]
    public void SmoothDampApproachesWithoutOvershoot(float from, float to, float smoothTime, float step)
    {
        var velocity = 0f;
        var value = from;
        var previousGap = MathF.Abs(to - from);
        // Runs for eight smoothing times: with 0.3 and a step of 1/60 that is about 144 calls,
        // long enough for the gap to fall below 1% of its start.
        for (var t = 0f; t < smoothTime * 8f; t += step)
        {
            value = Mathf.SmoothDamp(value, to, ref velocity, smoothTime, float.PositiveInfinity, step);
            var gap = MathF.Abs(to - value);
            Assert.True(gap <= previousGap + 1e-5f, "never moves away from the target");
            Assert.True(MathF.Sign(to - from) * (to - value) >= -1e-5f, "never passes the target");
            previousGap = gap;
        }

        Assert.True(previousGap < MathF.Abs(to - from) * 0.01f);
    }

    [Fact]
    public void SeededRandomRepeats()
    {
        Random.InitState(42);
        var first = new[] { Random.Range(0, 100), Random.Range(0, 100), Random.Range(0, 100) };
        Random.InitState(42);
        Assert.Equal(first, new[] { Random.Range(0, 100), Random.Range(0, 100), Random.Range(0, 100) });
        // An empty range gives back its lower bound.
        Assert.Equal(7, Random.Range(7, 7));
    }
}
