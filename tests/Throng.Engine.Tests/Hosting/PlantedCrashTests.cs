/*
 * Checks which texts PlantedCrash.Parse accepts as a planted crash, and that AfterFrame throws at
 * the planted frame.
 */
using Throng.Engine.Hosting;

namespace Throng.Engine.Tests.Hosting;

public sealed class PlantedCrashTests
{
    [Theory]
    [InlineData("frame:5", 5, false)]
    [InlineData("thread:12", 12, true)]
    [InlineData("frame:0", 0, false)]
    [InlineData("frame:-3", 0, false)]
    [InlineData("frame:five", 0, false)]
    [InlineData("frame:5:6", 0, false)]
    [InlineData("frame", 0, false)]
    [InlineData("crash:5", 0, false)]
    [InlineData("", 0, false)]
    [InlineData(null, 0, false)]
    public void OnlyAWhereAndAFrameFromOnePlantACrash(string? text, int frame, bool onOwnThread)
    {
        var planted = PlantedCrash.Parse(text);

        // A null result reads as frame 0 and false, so the rows expecting 0 are the rejected
        // texts.
        Assert.Equal(frame, planted?.Frame ?? 0);
        Assert.Equal(onOwnThread, planted?.OnOwnThread ?? false);
    }

    [Fact]
    public void ThrowsAfterThePlantedFrameOnly()
    {
        var planted = PlantedCrash.Parse("frame:3")!;
        planted.AfterFrame(2);
        // A later frame passes quietly too, so the frame must match exactly, not merely be
        // reached.
        planted.AfterFrame(4);

        Assert.Throws<PlantedCrashException>(() => planted.AfterFrame(3));
    }
}
