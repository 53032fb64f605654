using System.Runtime.CompilerServices;

namespace Throng.Engine.Profiling;

/// <summary>
/// Named samples timed on the real clock and grouped into frames by the frame loop. Switched off
/// (the default) a sample costs one flag check. Switched on, a steady frame allocates nothing;
/// with the raw log on as well, each frame goes to <see cref="rawLogPath"/> as it ends (see
/// <see cref="CaptureFormat"/>). Samples may be taken on any thread (a job's sample belongs to the
/// frame in which it ends); switching and frame marks belong to the main thread.
/// </summary>
public static partial class Profiler
{
    private static readonly SampleNames _names = new();
    private static readonly object _gate = new();

    [ThreadStatic]
    private static OpenSamples? _open;

    private static SampleRecord[] _frame = new SampleRecord[256];
    private static SampleRecord[] _spare = new SampleRecord[256];
    private static int _frameCount;
    private static volatile bool _enabled;
    private static volatile int _session;
    private static long _frameStart;

    static Profiler() => StaticState.RegisterReset(Reset);

    public static bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            if (value)
            {
                lock (_gate)
                {
                    _session++;
                    _frameCount = 0;
                    _frameStart = WallClock.GetTimestamp();
                }
            }

            _enabled = value;
            UpdateRawLog();
        }
    }

    /// <summary>The id a name stands for from now on; look it up once and keep it where a sample is taken often.</summary>
    public static int GetSampleId(string name) => _names.IdOf(name);

    // PERF: in the sampling calls only the switched-off check inlines into the caller; the work
    // sits in methods of its own, so a profiler that is off costs a load and a branch.
    public static void BeginSample(string name)
    {
        if (_enabled)
        {
            Begin(_names.IdOf(name));
        }
    }

    public static void BeginSample(int id)
    {
        if (_enabled)
        {
            Begin(id);
        }
    }

    /// <summary>Ends the innermost sample this thread began; an end with nothing open is ignored.</summary>
    public static void EndSample()
    {
        if (_enabled)
        {
            End();
        }
    }

    /// <summary>Marks where a frame's work starts; the frame loop calls it first thing.</summary>
    public static void BeginFrame()
    {
        if (_enabled)
        {
            _frameStart = WallClock.GetTimestamp();
        }
    }

    /// <summary>Closes the frame: its samples go to the raw log, if one is open, and are then forgotten.</summary>
    public static void EndFrame()
    {
        if (_enabled)
        {
            CloseFrame();
        }
    }

    /// <summary>Switches everything off and closes the raw log. Interned names stay: markers keep their ids.</summary>
    public static void Reset()
    {
        _enabled = false;
        _rawLogEnabled = false;
        _rawLogPath = null;
        UpdateRawLog();
        lock (_gate)
        {
            _session++;
            _frameCount = 0;
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Begin(int id)
    {
        if ((uint)id >= (uint)_names.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(id), id, "not an id that GetSampleId gave");
        }

        (_open ??= new OpenSamples()).Push(_session, id, WallClock.GetTimestamp());
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void End()
    {
        var now = WallClock.GetTimestamp();
        var session = _session;
        if (_open == null || !_open.TryPop(session, out var id, out var start))
        {
            return;
        }

        lock (_gate)
        {
            if (session != _session)
            {
                return;
            }

            if (_frameCount == _frame.Length)
            {
                Array.Resize(ref _frame, _frameCount * 2);
            }

            _frame[_frameCount++] = new SampleRecord(id, start, now - start, Environment.CurrentManagedThreadId);
        }
    }

    private static void CloseFrame()
    {
        var end = WallClock.GetTimestamp();
        int count;
        SampleRecord[] samples;
        lock (_gate)
        {
            samples = _frame;
            count = _frameCount;
            (_frame, _spare) = (_spare, _frame);
            _frameCount = 0;
        }

        if (_writer != null)
        {
            WriteFrame(_writer, end, samples.AsSpan(0, count));
        }

        _frameStart = end;
    }

    private static void WriteFrame(CaptureWriter writer, long end, ReadOnlySpan<SampleRecord> samples)
    {
        try
        {
            writer.WriteFrame(_frameStart, end - _frameStart, samples, _names);
        }
        catch (IOException exception)
        {
            // A full disk ends the capture, not the game.
            Log.Warning($"Profiler::EndFrame() raw log stopped: {exception.Message}");
            _rawLogEnabled = false;
            UpdateRawLog();
        }
    }
}
