using Throng.Engine.Platform;

namespace Throng.Engine.Tests.Platform;

public sealed class DeviceInfoTests : CleanStateTest
{
    public override void Dispose()
    {
        // Window graphics survive a state reset, so they are cleared here or they would carry over
        // into later tests.
        DeviceInfo.ClearWindowGraphics();
        base.Dispose();
    }

    [Fact]
    public void AnOpenWindowsGraphicsOutliveAResetWhileAStandInIsGoneWithIt()
    {
        DeviceInfo.SetGraphics("stand-in", multiThreaded: true);
        StaticState.ResetAll();
        Assert.Equal((DeviceInfo.NoGraphicsDevice, false), (DeviceInfo.graphicsDeviceName, DeviceInfo.graphicsMultiThreaded));

        DeviceInfo.ReportWindowGraphics("window", multiThreaded: true);
        StaticState.ResetAll();
        Assert.Equal(("window", true), (DeviceInfo.graphicsDeviceName, DeviceInfo.graphicsMultiThreaded));

        DeviceInfo.ClearWindowGraphics();
        Assert.Equal((DeviceInfo.NoGraphicsDevice, false), (DeviceInfo.graphicsDeviceName, DeviceInfo.graphicsMultiThreaded));
    }
}
