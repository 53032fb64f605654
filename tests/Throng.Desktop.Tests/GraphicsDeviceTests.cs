using Throng.Engine.Desktop;
using Throng.Engine.Platform;
using Throng.Game.Progress;

namespace Throng.Desktop.Tests;

public sealed class GraphicsDeviceTests : IDisposable
{
    public GraphicsDeviceTests() => StaticState.ResetAll();

    public void Dispose() => StaticState.ResetAll();

    [WindowFact]
    public void AnOpenWindowReportsItsGraphicsSoAStrongMachineDefaultsToHighQuality()
    {
        DeviceInfo.processorCount = GetOrPush.HighQualityMinProcessorCount;
        DeviceInfo.systemMemorySize = GetOrPush.HighQualityMinMemoryMegabytes;
        Assert.False(GetOrPush.DefaultHighQuality());

        using (new DesktopBackend(new DesktopOptions()))
        {
            Assert.True(DeviceInfo.graphicsMultiThreaded);
            Assert.NotEqual(DeviceInfo.NoGraphicsDevice, DeviceInfo.graphicsDeviceName);
            Assert.True(GetOrPush.DefaultHighQuality());
        }
    }
}
