using Throng.Engine.Desktop;

namespace Throng.Desktop.Tests;

public sealed class MissedPressesTests
{
    // Each frame is what raylib showed (P: a press edge, -: none) and how many presses the server
    // reported since the last frame; the expected marks say which frames make up a missed press.
    [Theory]
    [InlineData("P1 -0 -0", "...")] // raylib and the server saw the press by the same frame
    [InlineData("-1 P0 -0", "...")] // the server's press arrived just after raylib's poll: raylib shows it a frame later
    [InlineData("-1 -0 -0", ".x.")] // pressed and released within one of raylib's polls
    [InlineData("-1 -1 -0", ".xx")] // a double tap stays two clicks
    [InlineData("-2 -0 -0", ".x.")] // two taps inside one frame are one click
    [InlineData("P2 -0", ".x")] // a press raylib saw and a tap right after it
    [InlineData("P0 -1 -0", "..x")] // a press raylib alone saw (the server's was not ours) leaves nothing owed
    [InlineData("-1 P1 P0 -0", "....")] // two slow clicks, each read a frame before raylib shows it
    public void APressTheServerReportedIsMadeUpOnlyWhenRaylibHasNotShownItByTheNextFrame(string frames, string expected)
    {
        var presses = new MissedPresses();
        var made = string.Concat(frames.Split(' ').Select(frame => presses.Step(frame[0] == 'P', frame[1] - '0') ? 'x' : '.'));

        Assert.Equal(expected, made);
    }
}
