/*
 * Opens a real window inside the test process, runs one frame, and checks that the reported
 * graphics device turns the default to high quality, then that closing the window undoes it.
 */
using Throng.Engine.Desktop;
using Throng.Engine.Hosting;
using Throng.Engine.Platform;
using Throng.Game.Progress;

namespace Throng.Desktop.Tests;

/// <summary>
/// The device values are process-wide statics, so tests sharing them must not run side by side;
/// xUnit runs one collection's tests in turn.
/// </summary>
[Collection(InThisProcess.Name)]
public sealed class GraphicsDeviceTests : IDisposable
{
    public GraphicsDeviceTests() => StaticState.ResetAll();

    public void Dispose() => StaticState.ResetAll();

    [WindowFact]
    public void AnOpenWindowReportsItsGraphicsSoAStrongMachineDefaultsToHighQuality()
    {
        // The game opens the window first and then the host, which starts every static afresh.
        using (var backend = new DesktopBackend(new DesktopOptions()))
        using (var host = new EngineHost(new HostOptions(), backend))
        {
            DeviceInfo.processorCount = GetOrPush.HighQualityMinProcessorCount;
            DeviceInfo.systemMemorySize = GetOrPush.HighQualityMinMemoryMegabytes;
            host.RunFrames(1);

            Assert.True(DeviceInfo.graphicsMultiThreaded);
            Assert.NotEqual(DeviceInfo.NoGraphicsDevice, DeviceInfo.graphicsDeviceName);
            Assert.True(GetOrPush.DefaultHighQuality());
        }

        // The host is disposed before the backend, and both are gone here.
        Assert.False(DeviceInfo.graphicsMultiThreaded);
        Assert.Equal(DeviceInfo.NoGraphicsDevice, DeviceInfo.graphicsDeviceName);
        Assert.False(GetOrPush.DefaultHighQuality());
    }
}
