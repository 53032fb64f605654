/*
 * Checks which addresses BrowserPages.Open accepts and how it starts the platform's opener. The
 * constructor swaps in a RecordingOpener, so a launch ends up in a list and no browser starts; the
 * failure test replaces it with one that throws. Refusals and errors are read from LogSink.
 */
using System.Diagnostics;
using Throng.Engine.Platform;

namespace Throng.Engine.Tests.Platform;

public sealed class BrowserPagesTests : CleanStateTest
{
    private readonly RecordingOpener _opener = new();

    /// <summary>
    /// The opener is static, so it has to be replaced before a test body calls Open.
    /// </summary>
    public BrowserPagesTests() => BrowserPages.opener = _opener;

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/file")]
    [InlineData("www.example.com")]
    [InlineData("/relative/page")]
    [InlineData("http://")]
    [InlineData("https://example.com/a b")]
    [InlineData("https://example.com/\n; rm -rf ~")]
    [InlineData("--help")]
    [InlineData("https://example.com/\u001b]8;;evil\u0007")]
    [InlineData("https://example.com/a\u0007b")]
    [InlineData("https://example.com/a\u007fb")]
    [InlineData("https://example.com/a\u0085b")]
    public void Anything_but_an_absolute_web_address_is_refused_and_never_launched(string? url)
    {
        Assert.False(BrowserPages.Open(url));

        Assert.Empty(_opener.Launched);
        var warning = Assert.Single(LogSink.Warnings);
        Assert.StartsWith("BrowserPages::Open() Refused \"", warning);
        // Several inputs contain a newline, escape, bell or other control character. The warning
        // quotes the address, so such characters must not reach the log.
        Assert.DoesNotContain(warning, char.IsControl);
    }

    [Theory]
    [InlineData("https://example.com/throng?ref=menu&x=1;echo$(id)", "&x=1;echo$(id)")]
    [InlineData("http://example.com/it's&&reboot", "it's&&reboot")]
    public void A_web_address_goes_to_the_platform_opener_as_one_argument_without_a_shell(string url, string shellText)
    {
        Assert.True(BrowserPages.Open(url));

        var start = Assert.Single(_opener.Launched);
        Assert.False(start.UseShellExecute);
        // The expected program follows the system the test runs on, so one run covers one of the
        // three branches.
        Assert.Equal(OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open", start.FileName);
        // The whole address must be a single ArgumentList entry, with Arguments left empty, so
        // that no command line is put together from it.
        Assert.Equal([new Uri(url).AbsoluteUri], start.ArgumentList);
        Assert.Empty(start.Arguments);
        // Characters such as & ; $( and ' must arrive unchanged, since no shell is there to
        // interpret them.
        Assert.Contains(shellText, start.ArgumentList[0], StringComparison.Ordinal);
    }

    [Fact]
    public void An_opener_that_fails_is_logged_and_reported_as_not_opened()
    {
        BrowserPages.opener = new ThrowingOpener();

        Assert.False(BrowserPages.Open("https://example.com"));

        Assert.Equal(["BrowserPages::Open() Error: no opener here"], LogSink.Errors);
    }

    private sealed class RecordingOpener : IBrowserOpener
    {
        public List<ProcessStartInfo> Launched { get; } = [];

        public void Launch(ProcessStartInfo start) => Launched.Add(start);
    }

    private sealed class ThrowingOpener : IBrowserOpener
    {
        public void Launch(ProcessStartInfo start) => throw new InvalidOperationException("no opener here");
    }
}
