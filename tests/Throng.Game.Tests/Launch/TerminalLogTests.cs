/*
 * Checks how TerminalLog.LevelFor chooses the lowest level the terminal shows from the kind of run
 * and an optional setting, and what it reports about a setting it does not know.
 */
using Throng.Game.Launch;

namespace Throng.Game.Tests.Launch;

public sealed class TerminalLogTests
{
    /// <summary>
    /// Null or empty leaves the run's default: warnings and errors in a window, everything
    /// otherwise. A known word overrides that for both kinds of run, and case and outer spaces are
    /// ignored.
    /// </summary>
    [Theory]
    [InlineData(true, null, "[Warning] w|[Error] e")]
    [InlineData(true, "", "[Warning] w|[Error] e")]
    [InlineData(true, "all", "i|[Warning] w|[Error] e")]
    [InlineData(true, " ALL ", "i|[Warning] w|[Error] e")]
    [InlineData(false, null, "i|[Warning] w|[Error] e")]
    [InlineData(false, "warnings", "[Warning] w|[Error] e")]
    [InlineData(true, "warnings", "[Warning] w|[Error] e")]
    public void TheTerminalShowsWhatTheRunAndTheSettingAskFor(bool windowed, string? setting, string shown)
    {
        var terminal = new StringWriter();
        var sink = new ConsoleLogSink(terminal, TerminalLog.LevelFor(windowed, setting, out var problem));

        sink.Write(LogLevel.Info, "i");
        sink.Write(LogLevel.Warning, "w");
        sink.Write(LogLevel.Error, "e");

        Assert.Null(problem);
        Assert.Equal(shown.Split('|'), terminal.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }

    [Theory]
    [InlineData(true, LogLevel.Warning, "the terminal shows warnings and errors")]
    [InlineData(false, LogLevel.Info, "the terminal shows every line")]
    public void ASettingItDoesNotKnowKeepsTheRunsDefaultAndSaysWhatItTakes(bool windowed, LogLevel level, string after)
    {
        // An unknown word is not fatal: the default stands, and the problem text quotes the word
        // and says which default applies.
        Assert.Equal(level, TerminalLog.LevelFor(windowed, "verbose", out var problem));
        Assert.Equal($"THRONG_LOG_CONSOLE takes all or warnings (got \"verbose\"); {after}", problem);
    }
}
