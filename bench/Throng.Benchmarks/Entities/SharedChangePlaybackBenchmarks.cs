using BenchmarkDotNet.Attributes;
using Throng.Engine.Entities;

namespace Throng.Benchmarks.Entities;

/// <summary>
/// 1,000 units changing their shared team through a command buffer, as recruitment does. Each
/// operation records the changes and plays them back; Record alone shows the recording share.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class SharedChangePlaybackBenchmarks
{
    private const int Units = 1000;
    private const int Teams = 6;

    private readonly Entity[] _units = new Entity[Units];
    private World _world = null!;
    private CommandBuffer _buffer;
    private byte _round;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World("bench");
        var manager = _world.EntityManager;
        var archetype = manager.CreateArchetype(typeof(BenchPosition), typeof(BenchVelocity), typeof(BenchTeam));
        for (var i = 0; i < Units; i++)
        {
            _units[i] = manager.CreateEntity(archetype);
            manager.SetSharedComponent(_units[i], new BenchTeam((byte)(i % Teams)));
        }

        _buffer = new CommandBuffer(64 * 1024);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _buffer.Dispose();
        _world.Dispose();
    }

    [Benchmark]
    public void Record()
    {
        RecordChanges();
        _buffer.Clear();
    }

    [Benchmark]
    public void RecordAndPlayback()
    {
        RecordChanges();
        _buffer.Playback(_world.EntityManager);
    }

    private void RecordChanges()
    {
        _round++;
        for (var i = 0; i < Units; i++)
        {
            _buffer.SetSharedComponent(_units[i], new BenchTeam((byte)((i + _round) % Teams)));
        }
    }
}
