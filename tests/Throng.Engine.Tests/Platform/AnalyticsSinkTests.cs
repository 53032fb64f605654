/*
 * Checks that events sent to an analytics sink end up in its file as one JSON object a line, and
 * at which moment they get there. The tests drive either a lone AnalyticsSink, with Send and then
 * Flush, or an AnalyticsReceivers, whose three sinks are flushed from the EndFrame stage, on quit
 * or by FlushAll. Time comes from _now through the clock handed to the receivers, so a test sets
 * the field and then runs the stage by hand. ReadEvents parses a file back and throws when it does
 * not exist, so something must have been flushed first.
 */
using System.Text.Json;
using Throng.Engine.Platform;

namespace Throng.Engine.Tests.Platform;

public sealed class AnalyticsSinkTests : CleanStateTest
{
    private TimeSpan _now;

    [Fact]
    public void Events_are_written_in_order_with_every_parameter_and_its_kind()
    {
        var sink = new AnalyticsSink(Folder.Path, "engine-analytics");
        sink.Send("play", [AnalyticsParameter.Of("skin", "Ninja")]);
        sink.Send("complete_match",
        [
            AnalyticsParameter.Of("new_best_score", true),
            AnalyticsParameter.Of("position", 2),
            AnalyticsParameter.Of("score", 12345678901L),
            AnalyticsParameter.Of("ratio", 0.1f),
            AnalyticsParameter.Of("share", 0.5),
            AnalyticsParameter.OfObject("where", new Uri("http://example.invalid/x")),
        ]);
        sink.Send("match_to_home", []);
        sink.Flush();

        var lines = ReadEvents(sink.Path);
        Assert.Equal(["play", "complete_match", "match_to_home"], lines.Select(l => l.GetProperty("event").GetString()));
        // GetRawText compares the value as it stands in the file. The float 0.1f has to be written
        // as 0.1, not widened to a double with its extra digits, and the object's text keeps its
        // quotes.
        var parameters = lines[1].GetProperty("parameters").EnumerateArray()
            .Select(p => $"{p.GetProperty("name").GetString()}:{p.GetProperty("kind").GetString()}={p.GetProperty("value").GetRawText()}");
        Assert.Equal(
            ["new_best_score:bool=true", "position:int=2", "score:long=12345678901", "ratio:float=0.1", "share:double=0.5", "where:object=\"http://example.invalid/x\""],
            parameters);
        Assert.True(DateTime.TryParse(lines[0].GetProperty("time").GetString(), out _));
    }

    [Fact]
    public void Buffered_events_reach_the_disk_once_a_second_has_passed_or_on_quit()
    {
        // The lambda reads the field at each call, so later changes to _now are seen.
        var receivers = new AnalyticsReceivers(Folder.Path, clock: () => _now);
        receivers.AttachToFrameLoop();
        receivers.AttributionService.Send("show_view", [AnalyticsParameter.Of("view", "Settings")]);

        _now = TimeSpan.FromSeconds(0.6);
        PlayerLoop.Run(FrameStage.EndFrame);
        Assert.False(File.Exists(receivers.AttributionService.Path));

        // Exactly one second counts as passed. The tick at 0.6 must not have restarted the wait,
        // or only 0.4 seconds would have gone by here.
        _now = TimeSpan.FromSeconds(1.0);
        PlayerLoop.Run(FrameStage.EndFrame);
        Assert.Single(ReadEvents(receivers.AttributionService.Path));

        // The clock stays at 1.0 from here on, so only the quit can bring this event to the disk.
        receivers.EngineAnalytics.Send("hide_view", [AnalyticsParameter.Of("view", "Settings")]);
        Application.Quit();
        Assert.Single(ReadEvents(receivers.EngineAnalytics.Path));
        // A sink that was sent nothing makes no file, although flushes have run.
        Assert.False(File.Exists(receivers.AnalyticsService.Path));
    }

    [Fact]
    public void A_flush_with_nothing_buffered_allocates_nothing()
    {
        var receivers = new AnalyticsReceivers(Folder.Path, clock: () => _now);
        receivers.AttachToFrameLoop();
        // One flush runs before the measurement, which keeps first-use costs out of the count.
        _now = TimeSpan.FromSeconds(1);
        PlayerLoop.Run(FrameStage.EndFrame);

        // Every frame of a match ticks, and once a second of wall time the tick flushes all three.
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Ten ticks a whole second apart, so a flush is due on each of them.
        for (var second = 2; second < 12; second++)
        {
            _now = TimeSpan.FromSeconds(second);
            PlayerLoop.Run(FrameStage.EndFrame);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_full_file_rolls_over_and_no_event_is_lost_or_reordered()
    {
        // In bytes, and small enough that six short events overrun it; otherwise there would be no
        // file at PreviousPath to measure.
        const long rollover = 400;
        var sink = new AnalyticsSink(Folder.Path, "analytics-service", rollover);
        for (var i = 0; i < 6; i++)
        {
            sink.Send("tick", [AnalyticsParameter.Of("n", i)]);
            sink.Flush();
        }

        Assert.InRange(new FileInfo(sink.Path).Length, 1, rollover);
        Assert.InRange(new FileInfo(sink.PreviousPath).Length, 1, rollover);
        // The previous file holds the older events, so it is read first to get the order of
        // sending.
        var numbers = ReadEvents(sink.PreviousPath).Concat(ReadEvents(sink.Path))
            .Select(e => e.GetProperty("parameters")[0].GetProperty("value").GetInt32()).ToArray();
        // Older events may be gone after more than one rollover, so the rule is an unbroken run up
        // to the newest. With four events left, the expected numbers are 2, 3, 4, 5.
        Assert.Equal(Enumerable.Range(6 - numbers.Length, numbers.Length), numbers);
        Assert.Equal(5, numbers[^1]);
    }

    [Fact]
    public void An_unwritable_folder_is_reported_once_and_never_throws()
    {
        // A plain file where the folder should be: no one, not even root, can create files under it.
        File.WriteAllText(Folder.File(AnalyticsSink.FolderName), "in the way");
        var receivers = new AnalyticsReceivers(Folder.Path, clock: () => _now);

        // Each round fails anew, yet the three rounds together may log a single error.
        for (var i = 0; i < 3; i++)
        {
            receivers.AnalyticsService.Send("play", [AnalyticsParameter.Of("skin", "Ninja")]);
            receivers.FlushAll();
        }

        var error = Assert.Single(LogSink.Errors);
        Assert.Contains(receivers.AnalyticsService.Path, error);
        Assert.Empty(LogSink.Warnings);
    }

    [Fact]
    public void Once_recording_stops_no_receiver_keeps_anything_sent_later_and_what_came_before_is_written()
    {
        var receivers = new AnalyticsReceivers(Folder.Path, clock: () => _now);
        foreach (var sink in receivers.All)
        {
            sink.Send("before", []);
        }

        receivers.StopRecording();
        foreach (var sink in receivers.All)
        {
            sink.Send("after", []);
        }

        // The events sent before the stop were never flushed by the test, so they must be on disk
        // by the end of StopRecording, FlushAll or Dispose.
        receivers.FlushAll();
        receivers.Dispose();

        Assert.False(receivers.IsRecording);
        Assert.All(receivers.All, sink => Assert.Equal(["before"], ReadEvents(sink.Path).Select(e => e.GetProperty("event").GetString())));
    }

    /// <summary>
    /// Clone detaches each element from its JsonDocument, and ToList parses at once, so the result
    /// does not depend on the file afterwards.
    /// </summary>
    private static List<JsonElement> ReadEvents(string path) =>
        File.ReadAllLines(path).Select(line => JsonDocument.Parse(line).RootElement.Clone()).ToList();
}
