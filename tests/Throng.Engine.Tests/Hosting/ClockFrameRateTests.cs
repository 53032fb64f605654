using Throng.Engine.Hosting;

namespace Throng.Engine.Tests.Hosting;

public sealed class ClockFrameRateTests
{
    [Theory]
    [InlineData(true, 30, 144, 60, 30)] // headless steps by the game's frame whatever the window asks
    [InlineData(false, 30, 60, 144, 60)] // a window is not held to the match's 30
    [InlineData(false, 30, 0, 144, 144)] // the display's refresh
    [InlineData(false, 30, 0, 0, 60)] // a display that does not say
    [InlineData(false, 60, 30, 75, 30)]
    public void TheManualClockStepsByTheGamesRateAndTheRealClockByTheWindows(bool manualClock, int game, int window, int refresh, int expected)
    {
        using var host = new EngineHost(new HostOptions { ManualClock = manualClock });
        Application.targetFrameRate = game;
        Application.windowFrameRate = window;
        Screen.refreshRate = refresh;

        Assert.Equal(expected, host.ClockFrameRate);
    }
}
