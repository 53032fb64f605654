using System.Numerics;
using Throng.Engine.Entities;
using Throng.Game.Combat.Bullets;
using Throng.Game.Combat.Weapons;
using Throng.Game.Core;
using Throng.Game.SceneObjects;
using Throng.Game.Scenes;
using Throng.Game.Tasks;
using Throng.Game.Tests.World;
using Throng.Game.World;

namespace Throng.Game.Tests.Combat;

/// <summary>
/// The recruitment world with the transform copy, the weapon module, a stand-in match and player system and the
/// game's own bullet template in a "Bullet" pool. Frames last 1/32 s with one physics step
/// each, and bullets fly at 8 units a second, so every step moves a bullet exactly 0.25.
/// </summary>
public abstract class BulletWorldTestBase : RecruitmentWorldTestBase
{
    public const float Speed = 8f;
    public const float Step = 0.25f;
    public const int PoolSize = 4;

    protected BulletWorldTestBase()
    {
        Application.targetFrameRate = 32;
        Time.fixedDeltaTime = 1f / 32;
        Weapon = new BaseWeapon("Test", Speed, 10f, 0f, 1, 10, 1, 1);
        Weapons = new BaseWeaponSystem(Weapon.Name, [Weapon.Name], name => name == Weapon.Name ? Weapon : null);
        new App(
        [
            new ModuleConstructorInfo(typeof(ITaskSystem), new DefaultConstructor(new TaskManager())),
            new ModuleConstructorInfo(typeof(IWeaponSystem), new DefaultConstructor(Weapons)),
            new ModuleConstructorInfo(typeof(IMatchController), new DefaultConstructor(Match)),
            new ModuleConstructorInfo(typeof(IPlayerSystem), new DefaultConstructor(new FakePlayerSystem())),
        ]).Initialize(false);

        AddToTransformGroup<CopyFromTransformSystem>();
        EntityWorld.GetExistingSystem<TransformGroup>()!.SortSystems();
        UnitUpdate.BulletRecycler = Recycler;
        var holder = new GameObject("Bullet_Pool");
        holder.SetActive(false);
        Pool = holder.AddComponent<PoolGameObjects>();
        Pool.Setup(BaseWeapon.BulletId, GameSceneBuilder.BulletTemplate(new BulletSettings { ColliderRadius = BulletRadius, TrailTime = 0.2f, TrailWidth = 0.1f }), PoolSize);
        Pool.FillPool();
        holder.SetActive(true);
    }

    protected BaseWeapon Weapon { get; }

    protected BaseWeaponSystem Weapons { get; }

    protected FakeMatch Match { get; } = new();

    protected PoolGameObjects Pool { get; }

    protected CountingRecycler Recycler { get; } = new();

    /// <summary>A unit standing still at (x, 0, z): its transform is where the transform copy finds it.</summary>
    protected Entity PlaceUnit(byte team, float x, float z)
    {
        var entity = AddUnit(team, x, z);
        var body = new GameObject("unit").transform;
        body.position = new Vector3(x, 0f, z);
        UnitUpdate.AttachUnit(entity, body, new StandingUnit());
        return entity;
    }

    /// <summary>A bare leader of team <paramref name="index"/> (named after it), armed by its team.</summary>
    protected static Player3D_navMesh NewLeader(byte index, Vector3 at, Color? colour = null)
    {
        var leader = new GameObject("Leader" + index).AddComponent<Player3D_navMesh>();
        leader.transform.position = at;
        leader.SetTeam(new Team("team" + index, colour ?? Color.white, Color.white), index);
        return leader;
    }

    /// <summary>Fires from (x, 0, 0) along +z, with the test weapon or one of that range; the bullet that left, or null.</summary>
    protected Bullet? Shoot(IPlayerController leader, float x = 0f, float? range = null)
    {
        var flying = Flying();
        var weapon = range is { } distance ? new BaseWeapon("Ranged", Speed, distance, 0f, 1, 10, 1, 1) : Weapon;
        weapon.Fire(new Vector3(x, 0f, 0f), Vector3.UnitZ, leader);
        return Flying().Except(flying).SingleOrDefault();
    }

    protected static List<Bullet> Flying() => [.. EngineObject.FindObjectsOfType<Bullet>().Where(bullet => bullet.Owner != null)];

    private sealed class StandingUnit : IUnitUpdateHandler
    {
        public void OnUpdateTeam(byte tag)
        {
        }

        public void OnUpdate(float time, System.Numerics.Vector3 position)
        {
        }
    }

    /// <summary>Counts every bullet handed back to the pool, by the queue it empties.</summary>
    protected sealed class CountingRecycler : IBulletRecycler
    {
        private readonly BulletRecycler _recycler = new();

        public int Returned { get; private set; }

        public void QueryDestroy(Transform bullet) => _recycler.QueryDestroy(bullet);

        public void DestroyInvalid()
        {
            Returned += Bullet.WaitingCount;
            _recycler.DestroyInvalid();
        }
    }
}
