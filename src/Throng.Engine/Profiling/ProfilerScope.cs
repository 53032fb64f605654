namespace Throng.Engine.Profiling;

/// <summary>Ends the sample <see cref="ProfilerMarker.Auto"/> began.</summary>
public readonly struct ProfilerScope : IDisposable
{
    public void Dispose() => Profiler.EndSample();
}
