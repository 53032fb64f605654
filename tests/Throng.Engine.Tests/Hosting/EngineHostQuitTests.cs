/*
 * Checks that a quit requested through Task.Run ends the host's loop and raises the quit event
 * once, on the thread that called Run.
 */
using Throng.Engine.Hosting;

namespace Throng.Engine.Tests.Hosting;

public sealed class EngineHostQuitTests : IDisposable
{
    private readonly EngineHost _host = new HostBuilder().Build();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void AQuitAskedFromAnotherThreadEndsTheRunAndRaisesTheQuitEventOnceOnTheLoopsThread()
    {
        var loopThread = Environment.CurrentManagedThreadId;
        var raisedOn = new List<int>();
        Application.quitting += () => raisedOn.Add(Environment.CurrentManagedThreadId);
        PlayerLoop.Register(FrameStage.Draw, () =>
        {
            if (Time.frameCount == 3)
            {
                // Wait holds the frame until the request has been made, so the run can end with
                // this frame or the next.
                Task.Run(_host.RequestQuit).Wait();
            }
            else if (Time.frameCount == 100)
            {
                // The request was lost; end the run so the test fails instead of hanging.
                Application.Quit();
            }
        });

        _host.Run();

        Assert.Equal([loopThread], raisedOn);
        Assert.InRange(_host.FramesRun, 3, 4);
    }
}
