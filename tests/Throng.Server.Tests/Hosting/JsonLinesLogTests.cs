/*
 * Drives JsonLinesLog over an in-memory stream and over one whose writes throw, then judges it by
 * what the stream was left with. Both tests log through a logger from CreateLogger and dispose the
 * log before asserting, since only then must the queued entries have been written. The first test
 * parses the bytes back line by line and compares them with what was logged; the second reads the
 * counter kept by FailingStream.
 */
using System.Text;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Throng.Server.Hosting;

namespace Throng.Server.Tests.Hosting;

/// <summary>The server's own log: one JSON object per line, whatever the logged text holds, all of it written by the time the log is closed.</summary>
public sealed class JsonLinesLogTests
{
    [Fact]
    public void EveryEntry_IsOneJsonLine_WithItsValues_AndNoneIsLostAtClose()
    {
        var output = new MemoryStream();
        var log = new JsonLinesLog(output);
        var logger = log.CreateLogger("Throng.Server.Hosting.RequestLog");
        // Written raw, the line feed would add a line to the split below and the quotes would end
        // the JSON string early.
        var hostile = "/api/\"x\"\n{\"LogLevel\":\"Critical\"}\r\u2028\u0000";

        for (var i = 0; i < 500; i++)
        {
            // Each entry carries its own Status, so entry 3 must come back as 203 and a lost or
            // reordered line shows up.
            logger.Log(LogLevel.Information, new EventId(1), new Dictionary<string, object?> { ["Path"] = hostile, ["Status"] = 200 + i, ["ElapsedMs"] = 1.5, ["{OriginalFormat}"] = "request {Path}" }.ToList(), null, (_, _) => "request " + hostile);
        }

        logger.LogError(new InvalidOperationException("broken"), "failed {Path}", hostile);
        log.Dispose();

        // ToArray still works on a closed MemoryStream, so it makes no difference here whether
        // Dispose closed the output.
        var lines = Encoding.UTF8.GetString(output.ToArray()).Split('\n');
        // 500 entries and one error make 501 lines, each ended by a line feed, so the split gives
        // 502 parts and the last is empty.
        Assert.Equal(502, lines.Length);
        Assert.Equal("", lines[^1]);
        for (var i = 0; i < 500; i++)
        {
            using var entry = JsonDocument.Parse(lines[i]);
            var root = entry.RootElement;
            Assert.Equal(("Information", "Throng.Server.Hosting.RequestLog", "request " + hostile), (root.GetProperty("LogLevel").GetString(), root.GetProperty("Category").GetString(), root.GetProperty("Message").GetString()));
            var state = root.GetProperty("State");
            Assert.Equal((hostile, 200 + i, 1.5, false), (state.GetProperty("Path").GetString(), state.GetProperty("Status").GetInt32(), state.GetProperty("ElapsedMs").GetDouble(), state.TryGetProperty("{OriginalFormat}", out _)));
        }

        using var error = JsonDocument.Parse(lines[500]);
        Assert.Equal("Error", error.RootElement.GetProperty("LogLevel").GetString());
        Assert.Contains("InvalidOperationException: broken", error.RootElement.GetProperty("Exception").GetString());
    }

    [Fact]
    public void AnOutputThatFails_IsGivenUp_WithoutStoppingTheLogging()
    {
        var output = new FailingStream();
        var log = new JsonLinesLog(output);
        var logger = log.CreateLogger("Test");

        for (var i = 0; i < 100; i++)
        {
            logger.LogInformation("line {Number}", i);
            // Pauses 15 ms on every tenth entry, ten times in all, to spread the entries over
            // time.
            Thread.Sleep(i % 10 == 0 ? 15 : 0);
        }

        log.Dispose();

        // Tried once over the whole run, through several rounds of the writer, then left alone.
        Assert.Equal(1, output.Attempts);
    }

    /// <summary>Like standard output whose reader has gone away.</summary>
    private sealed class FailingStream : Stream
    {
        public int Attempts { get; private set; }

        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => throw new NotSupportedException();

        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

        public override void Flush() => Fail();

        public override void Write(byte[] buffer, int offset, int count) => Fail();

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        /// <summary>
        /// Counts before it throws, so a failed write and a failed flush each show as one attempt.
        /// </summary>
        private void Fail()
        {
            Attempts++;
            throw new IOException("broken pipe");
        }
    }
}
