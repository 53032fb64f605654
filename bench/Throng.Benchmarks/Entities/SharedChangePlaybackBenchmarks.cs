using BenchmarkDotNet.Attributes;
using Throng.Engine;
using Throng.Engine.Entities;
using Throng.Engine.Hosting;
using Throng.Game.World;

namespace Throng.Benchmarks.Entities;

/// <summary>
/// 1,000 units changing their shared team through a command buffer, as recruitment does. Each
/// operation records the changes and plays them back; Record alone shows the recording share.
/// The units stand in six blocks, one team each, and every block moves on to the next team each
/// time, as a crowd taken over whole: a team's chunks empty, and the last block finds the chunks
/// of its new team already gone.
/// Archetype=Unit uses the game's own unit archetype with its attached transform and unit
/// objects; Archetype=Bench a lean one of two value components.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class SharedChangePlaybackBenchmarks
{
    private const int Units = 1000;
    private const int Teams = 6;

    private readonly Entity[] _units = new Entity[Units];
    private EngineHost? _host;
    private World _world = null!;
    private CommandBuffer _buffer;
    private byte _round;

    [Params("Bench", "Unit")]
    public string Archetype { get; set; } = "Bench";

    [GlobalSetup]
    public void Setup()
    {
        _world = new World("bench");
        if (Archetype == "Unit")
        {
            CreateGameUnits();
        }
        else
        {
            CreateBenchUnits();
        }

        _buffer = new CommandBuffer(64 * 1024);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _buffer.Dispose();
        _world.Dispose();
        _host?.Dispose();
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

    private void CreateBenchUnits()
    {
        var manager = _world.EntityManager;
        var archetype = manager.CreateArchetype(typeof(BenchPosition), typeof(BenchVelocity), typeof(BenchTeam));
        for (var i = 0; i < Units; i++)
        {
            _units[i] = manager.CreateEntity(archetype);
            manager.SetSharedComponent(_units[i], new BenchTeam(StartTeam(i)));
        }
    }

    private void CreateGameUnits()
    {
        _host = new HostBuilder().Build();
        var system = _world.CreateSystem<UnitUpdateSystem>();
        for (var i = 0; i < Units; i++)
        {
            _units[i] = system.CreateUnit();
            system.AttachUnit(_units[i], new GameObject($"minion_{i}").transform, new StillUnit());
            _world.EntityManager.SetSharedComponent(_units[i], new TeamTagComponent(StartTeam(i)));
        }
    }

    private void RecordChanges()
    {
        _round++;
        var gameUnits = _host != null;
        for (var i = 0; i < Units; i++)
        {
            var team = (byte)((StartTeam(i) + _round) % Teams);
            if (gameUnits)
            {
                _buffer.SetSharedComponent(_units[i], new TeamTagComponent(team));
            }
            else
            {
                _buffer.SetSharedComponent(_units[i], new BenchTeam(team));
            }
        }
    }

    private static byte StartTeam(int unit) => (byte)(unit * Teams / Units);

    private sealed class StillUnit : IUnitUpdateHandler
    {
        public void OnUpdateTeam(byte tag)
        {
        }

        public void OnUpdate(float time, System.Numerics.Vector3 position)
        {
        }
    }
}
