/*
 * Checks which size texts Program.TryParseWindow accepts, with 640 against 639 marking the
 * smallest width.
 */
namespace Throng.Desktop.Tests;

public sealed class WindowOptionTests
{
    [Theory]
    [InlineData("1280x720", true, 1280, 720)]
    [InlineData("1920X1080", true, 1920, 1080)]
    [InlineData("640x360", true, 640, 360)]
    [InlineData("639x360", false, 0, 0)]
    [InlineData("1280x", false, 0, 0)]
    [InlineData("1280x720x2", false, 0, 0)]
    [InlineData("wide", false, 0, 0)]
    public void TheWindowSizeIsWidthByHeightAndNoSmallerThanTheMinimum(string text, bool valid, int width, int height)
    {
        Assert.Equal(valid, Program.TryParseWindow(text, out var w, out var h));
        // The sizes are compared only for accepted text, so the zeros in refused rows go
        // unchecked.
        if (valid)
        {
            Assert.Equal((width, height), (w, h));
        }
    }
}
