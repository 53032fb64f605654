/*
 * Drives the static Profiler through whole captures and reads the resulting file back with
 * ProfilerCapture. Most tests call StartCapture, mark samples and frames, then switch the profiler
 * or its raw log off, which completes the file, since the reader rejects one without an end
 * record. Only then is CapturePath read. The remaining tests cover the switched-off profiler,
 * allocation on the calling thread, samples that straddle a switch, an unwritable path and unknown
 * ids.
 */
using Throng.Engine.Profiling;

namespace Throng.Engine.Tests.Profiling;

public sealed class ProfilerTests : CleanStateTest
{
    private static readonly ProfilerMarker _marker = new("Marker");

    private string CapturePath => Profiler.RawLogPathIn(Folder.Path);

    [Fact]
    public void A_capture_written_while_switched_on_reads_back_with_its_frames_names_nesting_and_threads()
    {
        StartCapture();
        for (var frame = 0; frame < 3; frame++)
        {
            Profiler.BeginFrame();
            Profiler.BeginSample("Outer");
            using (_marker.Auto())
            {
                // The first letter of this name is Cyrillic, so the name only reads back if text
                // outside ASCII survives the file.
                Profiler.BeginSample("Инner");
                Profiler.EndSample();
            }

            Profiler.EndSample();
            if (frame == 1)
            {
                var worker = new Thread(() =>
                {
                    Profiler.BeginSample("Worker");
                    Profiler.EndSample();
                });
                worker.Start();
                // Joining before EndFrame makes sure the worker's sample is finished while frame 1
                // is still open; otherwise it could land in a later frame.
                worker.Join();
            }

            Profiler.EndFrame();
        }

        Profiler.enabled = false;

        var capture = ProfilerCapture.Read(CapturePath);
        string Name(SampleRecord sample) => capture.Names[sample.Id];
        Assert.Equal([0, 1, 2], capture.Frames.Select(f => f.Index));
        // Samples are listed in the order they end, not the order they begin, so the innermost
        // comes first. In frame 1 the worker runs after Outer has ended and is therefore last, at
        // index 3.
        Assert.Equal(["Инner", "Marker", "Outer"], capture.Frames[0].Samples.Select(Name));
        Assert.Equal(["Инner", "Marker", "Outer", "Worker"], capture.Frames[1].Samples.Select(Name));
        var (inner, marker, outer) = (capture.Frames[2].Samples[0], capture.Frames[2].Samples[1], capture.Frames[2].Samples[2]);
        Assert.True(outer.Start <= marker.Start && marker.Start <= inner.Start, "a sample starts inside the one around it");
        Assert.True(inner.Start + inner.Duration <= marker.Start + marker.Duration && marker.Start + marker.Duration <= outer.Start + outer.Duration, "a sample ends inside the one around it");
        Assert.NotEqual(outer.Thread, capture.Frames[1].Samples[3].Thread);
        // The test method has no awaits, so the thread asserting here is the one that recorded
        // Outer.
        Assert.Equal(Environment.CurrentManagedThreadId, outer.Thread);
        for (var i = 1; i < capture.Frames.Count; i++)
        {
            Assert.True(capture.Frames[i].Start >= capture.Frames[i - 1].Start + capture.Frames[i - 1].Duration, "frames follow one another");
        }

        Assert.Equal(new Dictionary<string, int> { ["Outer"] = 3, ["Marker"] = 3, ["Инner"] = 3, ["Worker"] = 1 }, CaptureSummary.Of(capture).Samples.ToDictionary(s => s.Name, s => s.Count));
    }

    [Fact]
    public void The_frame_loop_marks_every_frame_it_runs()
    {
        using var host = BuildHost();
        StartCapture();
        host.RunFrames(5);
        Profiler.enabled = false;

        var capture = ProfilerCapture.Read(CapturePath);
        Assert.Equal(5, capture.Frames.Count);
        Assert.All(capture.Frames, frame => Assert.True(frame.Duration > 0));
    }

    [Fact]
    public void Switched_off_it_records_nothing_opens_no_file_and_allocates_nothing()
    {
        Profiler.rawLogPath = CapturePath;
        Profiler.rawLogEnabled = true;
        // The id is fetched outside the measured loop, so the loop covers beginning a sample by
        // name, by id and through a marker, but not the lookup by GetSampleId.
        var id = Profiler.GetSampleId("Off");
        void Frame()
        {
            Profiler.BeginFrame();
            Profiler.BeginSample("Off");
            Profiler.BeginSample(id);
            using (_marker.Auto())
            {
            }

            Profiler.EndSample();
            Profiler.EndSample();
            Profiler.EndFrame();
        }

        // One unmeasured frame first, so that one-time costs of a first call are not counted
        // against the thousand that follow.
        Frame();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            Frame();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.False(File.Exists(CapturePath));

        // Samples begun while off and ended after switching on belong to no capture.
        Profiler.BeginSample("Off");
        // The begin above happened while off, so this EndSample has nothing to close and must be
        // ignored. EndFrame still writes a frame, without any BeginFrame, and the expected [0]
        // means one frame holding zero samples.
        Profiler.enabled = true;
        Profiler.EndSample();
        Profiler.EndFrame();
        Profiler.enabled = false;
        Assert.Equal([0], ProfilerCapture.Read(CapturePath).Frames.Select(f => f.Samples.Length));
    }

    [Fact]
    public void Steady_frames_of_a_running_capture_allocate_nothing()
    {
        StartCapture();
        void Frame()
        {
            Profiler.BeginFrame();
            for (var i = 0; i < 50; i++)
            {
                Profiler.BeginSample("Steady");
                using (_marker.Auto())
                {
                }

                Profiler.EndSample();
            }

            Profiler.EndFrame();
        }

        // Twenty warm-up frames let buffers grow to the size that 100 samples a frame need. They
        // are recorded too, which is why the file ends up with 20 + 500 = 520 frames.
        for (var i = 0; i < 20; i++)
        {
            Frame();
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 500; i++)
        {
            Frame();
        }

        // Read before switching off, so that the work of completing the file does not enter the
        // count.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Profiler.enabled = false;

        Assert.Equal(0, allocated);
        Assert.Equal(520, ProfilerCapture.Read(CapturePath).Frames.Count);
    }

    [Fact]
    public void A_sample_left_open_across_a_switch_off_and_on_is_dropped_not_ended_into_the_new_capture()
    {
        StartCapture();
        Profiler.BeginSample("Stale");
        Profiler.enabled = false;
        Profiler.enabled = true;
        Profiler.BeginSample("Fresh");
        Profiler.EndSample();
        // The first EndSample closes Fresh. This second one would match Stale, which was begun in
        // the capture before the switch, so it must leave no record. Both captures use the same
        // path, and the file read below is the later one.
        Profiler.EndSample();
        Profiler.EndFrame();
        Profiler.enabled = false;

        var capture = ProfilerCapture.Read(CapturePath);
        Assert.Equal(["Fresh"], capture.Frames.Single().Samples.Select(s => capture.Names[s.Id]));
    }

    [Fact]
    public void Switching_the_raw_log_off_closes_a_complete_file_and_a_new_capture_replaces_it()
    {
        StartCapture();
        Profiler.EndFrame();
        Profiler.rawLogEnabled = false;
        // This frame ends with the raw log off, so it must not reach the file, which stays at one
        // frame.
        Profiler.EndFrame();
        Assert.Single(ProfilerCapture.Read(CapturePath).Frames);

        Profiler.rawLogEnabled = true;
        Profiler.EndFrame();
        Profiler.EndFrame();
        Profiler.EndFrame();
        // Reset has to finish the open file just as switching off does, or the reader would call
        // it truncated. Three frames rather than four show that the new capture replaced the old
        // one and did not append to it.
        Profiler.Reset();
        Assert.Equal(3, ProfilerCapture.Read(CapturePath).Frames.Count);
    }

    [Fact]
    public void A_raw_log_that_cannot_be_opened_is_a_warning_and_sampling_goes_on()
    {
        // The parent folder does not exist, so opening the file fails. Exactly one warning is
        // expected although a sample and a frame follow the failure.
        var path = Path.Combine(Folder.Path, "no such folder", CaptureFormat.FileName);
        Profiler.rawLogPath = path;
        Profiler.rawLogEnabled = true;
        Profiler.enabled = true;
        Profiler.BeginSample("Still");
        Profiler.EndSample();
        Profiler.EndFrame();

        Assert.True(Profiler.enabled);
        Assert.Single(LogSink.Warnings);
        Assert.StartsWith($"Profiler::OpenRawLog() cannot write \"{path}\": ", LogSink.Warnings[0], StringComparison.Ordinal);
    }

    [Fact]
    public void An_id_that_was_never_given_out_is_refused_loudly_while_recording()
    {
        Profiler.enabled = true;
        // Adding 1000 to an id just handed out gives one beyond those registered. Assert.Throws
        // wants the exact type, so the empty name below must raise ArgumentException itself and
        // not a subclass.
        Assert.Throws<ArgumentOutOfRangeException>(() => Profiler.BeginSample(Profiler.GetSampleId("Known") + 1000));
        Assert.Throws<ArgumentException>(() => Profiler.GetSampleId(string.Empty));
    }

    /// <summary>
    /// Sets the path first, so that it is in place by the time the switches cause the file to be
    /// opened. Calling code must turn the profiler or the raw log off before reading CapturePath.
    /// </summary>
    private void StartCapture()
    {
        Profiler.rawLogPath = CapturePath;
        Profiler.rawLogEnabled = true;
        Profiler.enabled = true;
    }
}
