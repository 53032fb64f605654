namespace Throng.Engine.Profiling;

/// <summary>
/// A sample name looked up once. PERF: keep one in a static field where a sample is taken every
/// frame or every unit, so the sample skips the name lookup: <c>using (_marker.Auto()) { ... }</c>.
/// </summary>
public readonly struct ProfilerMarker(string name)
{
    public int id { get; } = Profiler.GetSampleId(name);

    public void Begin() => Profiler.BeginSample(id);

    public void End() => Profiler.EndSample();

    /// <summary>Begins now and ends when the scope is disposed; a struct, so nothing is allocated.</summary>
    public ProfilerScope Auto()
    {
        Profiler.BeginSample(id);
        return default;
    }
}
