using System.Numerics;
using BenchmarkDotNet.Attributes;
using Throng.Engine;
using Throng.Engine.Entities;
using Throng.Engine.Hosting;
using Throng.Game.Combat.Bullets;
using Throng.Game.Combat.Weapons;
using Throng.Game.Core;
using Throng.Game.DevTools;
using Throng.Game.SceneObjects;
using Throng.Game.Scenes;
using Throng.Game.Tasks;
using Throng.Game.World;

// Not Throng.Benchmarks.World: that name would hide the entity World type from the sibling suites.
namespace Throng.Benchmarks.GameWorld;

/// <summary>
/// A whole frame of the game's own bullets: six leaders in a ring each fire one every frame
/// (free shots, no cooldown), about a hundred are in flight with their trails, some hit the
/// 600 units standing between the leaders and turn them, the rest run out of range, and all go
/// back to the "Bullet" pool. Bullets take part in recruitment and the unit update, so the
/// frame is those systems' with bullets in them.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class BulletFlightBenchmarks
{
    private const int Teams = 6;
    private const int Units = 600;
    private const float Ring = 12f;

    private readonly BaseWeapon _weapon = new("Bench", 25f, 13f, 0f, 0, 10, 1, 1);
    private EngineHost _host = null!;
    private BenchLeader[] _leaders = null!;
    private PoolGameObjects _pool = null!;
    private int _shot;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HostBuilder().Build();
        _leaders = new BenchLeader[Teams];
        for (var t = 0; t < Teams; t++)
        {
            var angle = t * MathF.Tau / Teams;
            _leaders[t] = new BenchLeader(new Team($"Team{t}", new Color(1f, 0f, 0f), new Color(1f, 0f, 0f)), (byte)t, new Vector2(Ring * MathF.Cos(angle), Ring * MathF.Sin(angle)));
        }

        var weapons = new BaseWeaponSystem(_weapon.Name, [_weapon.Name], _ => _weapon);
        new App(
        [
            new(typeof(ITaskSystem), new DefaultConstructor(new TaskManager())),
            new(typeof(IWeaponSystem), new DefaultConstructor(weapons)),
            new(typeof(IPlayerSystem), new DefaultConstructor(new BenchPlayers(_leaders))),
        ]).Initialize(false);
        foreach (var leader in _leaders)
        {
            weapons.UpdateWeapon(_weapon, leader.TeamName!);
        }

        var world = WorldPopulation.EnsureEntityWorld();
        var group = world.GetOrCreateSystem<TransformGroup>();
        var units = world.GetOrCreateSystem<UnitUpdateSystem>();
        units.BulletRecycler = new BulletRecycler();
        group.AddSystem(units);
        group.AddSystem(world.GetOrCreateSystem<CollisionSystem>());
        group.SortSystems();
        AddUnits(world, units);
        _pool = WorldPopulation.AddPool(BaseWeapon.BulletId, GameSceneBuilder.BulletTemplate(new BulletSettings { ColliderRadius = 0.5f, TrailTime = 0.2f, TrailWidth = 0.3f }), 160);

        // Long enough for every bullet of the stock to have flown, hit or run out and come back.
        for (var i = 0; i < 90; i++)
        {
            Frame();
        }

        if (Bullet.Hits == 0 || Bullet.OutOfRange == 0 || _pool.Ready.Count == 0)
        {
            throw new InvalidOperationException($"Bullets: {Bullet.Launched} fired, {Bullet.Hits} hit, {Bullet.OutOfRange} ran out, {_pool.Ready.Count} ready.");
        }

        Console.WriteLine($"// Bullets: {Bullet.Launched} fired, {Bullet.Hits} hit, {Bullet.OutOfRange} ran out of range, {_pool.Ready.Count} of the stock ready");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        StaticState.ResetAll();
    }

    [Benchmark]
    public void Frame()
    {
        for (var t = 0; t < Teams; t++)
        {
            var leader = _leaders[t];
            var angle = (_shot++ * 0.37f) % MathF.Tau;
            var dir = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
            _weapon.Fire(leader.transform.position + dir + Vector3.UnitY, dir, leader);
        }

        _host.RunFrames(1);
    }

    private static void AddUnits(Throng.Engine.Entities.World world, UnitUpdateSystem system)
    {
        Throng.Engine.Maths.Random.InitState(7);
        var manager = world.EntityManager;
        for (var i = 0; i < Units; i++)
        {
            var at = Throng.Engine.Maths.Random.insideUnitCircle * (Ring + 4f);
            var entity = system.CreateUnit();
            var body = new GameObject($"unit_{i}").transform;
            body.position = new Vector3(at.X, 0f, at.Y);
            system.AttachUnit(entity, body, new StandingUnit());
            manager.SetComponent(entity, new ColliderComponent(0.6f));
            manager.SetComponent(entity, new Translation { Value = body.position });
        }
    }

    private sealed class StandingUnit : IUnitUpdateHandler
    {
        private byte _lastTeam = TeamTagComponent.Neutral;

        public void OnUpdateTeam(byte tag) => _lastTeam = tag;

        public void OnUpdate(float time, System.Numerics.Vector3 position)
        {
        }
    }
}
