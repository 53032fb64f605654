/*
 * Sends three messages through raylib's own TraceLog and compares what a capturing sink on the
 * engine's Log received once NativeLog.Attach has joined the two. The list is compared whole and
 * in order, so an entry for the Info message would fail it.
 */
using Raylib_cs;
using Throng.Engine.Desktop;

namespace Throng.Desktop.Tests;

[Collection(InThisProcess.Name)]
public sealed class NativeLogTests : IDisposable
{
    private readonly CapturingLogSink _log = new();

    public NativeLogTests()
    {
        NativeLog.Attach();
        Log.AddSink(_log);
    }

    public void Dispose() => Log.Reset();

    [Fact]
    public void RaylibsWarningsAndErrorsReachOurLogAtTheirLevelAndItsChatterDoesNot()
    {
        Raylib.TraceLog(TraceLogLevel.Info, "opening the window");
        Raylib.TraceLog(TraceLogLevel.Warning, "FONT: glyph too big");
        Raylib.TraceLog(TraceLogLevel.Error, "GLFW: no display");

        Assert.Equal(
            [(LogLevel.Warning, NativeLog.Prefix + "FONT: glyph too big"), (LogLevel.Error, NativeLog.Prefix + "GLFW: no display")],
            _log.Lines);
    }
}
