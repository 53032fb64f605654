/*
 * Times UnitUpdateSystem.Update on its own, with callbacks that do next to nothing. Setup builds
 * the host and world, then creates each unit, attaches it to the transform of its own GameObject
 * and sets its team. Measured calls reuse that one population, and the two nested classes supply
 * the unit and bullet callbacks.
 */
using BenchmarkDotNet.Attributes;
using Throng.Engine.Entities;
using Throng.Engine.Hosting;
using Throng.Game.World;

// Not Throng.Benchmarks.World: that name would hide the entity World type from the sibling suites.
namespace Throng.Benchmarks.GameWorld;

/// <summary>A steady frame of the unit update over 2,000 units in six teams and the neutral crowd.</summary>
[MemoryDiagnoser]
public class UnitUpdateBenchmarks
{
    public const int UnitCount = 2_000;

    private EngineHost _host = null!;
    private Throng.Engine.Entities.World _world = null!;
    private UnitUpdateSystem _system = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HostBuilder().Build();
        _world = new Throng.Engine.Entities.World("bench");
        _system = _world.CreateSystem<UnitUpdateSystem>();
        _system.BulletRecycler = new IdleRecycler();
        for (var i = 0; i < UnitCount; i++)
        {
            var entity = _system.CreateUnit();
            _system.AttachUnit(entity, new GameObject($"minion_{i}").transform, new IdleUnit());
            // Remainders 0 to 5 become team numbers and 6 becomes neutral: unit 8 joins team 1,
            // unit 13 is neutral, and 285 of the 2,000 end up neutral.
            var team = i % 7 == 6 ? TeamTagComponent.Neutral : (byte)(i % 7);
            _world.EntityManager.SetSharedComponent(entity, new TeamTagComponent(team));
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        _host.Dispose();
    }

    [Benchmark]
    public void Frame() => _system.Update();

    private sealed class IdleUnit : IUnitUpdateHandler
    {
        private byte _lastTeam = TeamTagComponent.Neutral;
        private float _lastTime;

        public void OnUpdateTeam(byte tag) => _lastTeam = tag;

        /// <summary>
        /// Adding the team stored by OnUpdateTeam makes the result depend on both callbacks.
        /// </summary>
        public void OnUpdate(float time, System.Numerics.Vector3 position) => _lastTime = time + _lastTeam;
    }

    private sealed class IdleRecycler : IBulletRecycler
    {
        public void QueryDestroy(Transform bullet)
        {
        }

        public void DestroyInvalid()
        {
        }
    }
}
