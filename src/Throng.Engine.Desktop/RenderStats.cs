namespace Throng.Engine.Desktop;

/// <summary>
/// The backend's own measurements: draw calls, how long a frame took to draw and present, and
/// the bytes the drawing path allocated. Frame times are kept for the last few hundred frames
/// so a median can be read at the end of a run.
/// </summary>
public sealed class RenderStats
{
    /// <summary>
    /// Allocations are judged over this many latest frames: a scene that has just loaded grows
    /// its batches and caches once, and that is warm-up, not a per-frame cost.
    /// </summary>
    public const int SteadyFrames = 60;

    private readonly long[] _allocations = new long[SteadyFrames];
    private readonly double[] _frameMs;
    private readonly double[] _sorted;
    private int _next;
    private int _stored;

    public RenderStats(int window = 300)
    {
        _frameMs = new double[window];
        _sorted = new double[window];
    }

    public int DrawCalls { get; private set; }

    public int UnitCount { get; private set; }

    public int FramesDrawn { get; private set; }

    public double LastFrameMs { get; private set; }

    /// <summary>Bytes allocated while drawing the last frame.</summary>
    public long LastAllocatedBytes { get; private set; }

    /// <summary>The most any one of the latest <see cref="SteadyFrames"/> frames allocated while drawing.</summary>
    public long SteadyAllocatedBytesPerFrame
    {
        get
        {
            var max = 0L;
            foreach (var bytes in _allocations)
            {
                max = Math.Max(max, bytes);
            }

            return max;
        }
    }

    public void Record(int drawCalls, int unitCount, double frameMs, long allocatedBytes)
    {
        DrawCalls = drawCalls;
        UnitCount = unitCount;
        LastFrameMs = frameMs;
        LastAllocatedBytes = allocatedBytes;
        _allocations[FramesDrawn % SteadyFrames] = allocatedBytes;
        FramesDrawn++;

        _frameMs[_next] = frameMs;
        _next = (_next + 1) % _frameMs.Length;
        _stored = Math.Min(_stored + 1, _frameMs.Length);
    }

    /// <summary>Median of the kept frame times; not for the frame loop (it sorts).</summary>
    public double MedianFrameMs()
    {
        if (_stored == 0)
        {
            return 0;
        }

        Array.Copy(_frameMs, _sorted, _stored);
        Array.Sort(_sorted, 0, _stored);
        return _stored % 2 == 1 ? _sorted[_stored / 2] : (_sorted[(_stored / 2) - 1] + _sorted[_stored / 2]) * 0.5;
    }
}
