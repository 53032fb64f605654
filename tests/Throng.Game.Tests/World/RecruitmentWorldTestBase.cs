using System.Numerics;
using Throng.Engine.Entities;
using Throng.Game.SceneObjects;
using Throng.Game.World;

namespace Throng.Game.Tests.World;

/// <summary>
/// An entity world with the unit update and recruitment systems in the transform group, as the
/// game scene sets them up, at the game's 30 frames per second; units, leaders and bullets are
/// plain entities placed by hand.
/// </summary>
public abstract class RecruitmentWorldTestBase : EntityWorldTestBase
{
    public const float UnitRadius = 0.6f;
    public const float LeaderRadius = 1.5f;
    public const float BulletRadius = 0.4f;

    protected RecruitmentWorldTestBase()
    {
        Application.targetFrameRate = 30;
        UnitUpdate = AddToTransformGroup<UnitUpdateSystem>();
        Collision = AddToTransformGroup<CollisionSystem>();
    }

    protected UnitUpdateSystem UnitUpdate { get; }

    protected CollisionSystem Collision { get; }

    protected static float FrameTime => 1f / 30;

    protected Entity AddUnit(byte team, float x, float z, float radius = UnitRadius, IUnitUpdateHandler? handler = null)
    {
        var entity = UnitUpdate.CreateUnit();
        if (handler != null)
        {
            UnitUpdate.AttachUnit(entity, new GameObject("unit").transform, handler);
        }

        Manager.SetSharedComponent(entity, new TeamTagComponent(team));
        Manager.SetComponent(entity, new Translation { Value = new Vector3(x, 0, z) });
        Manager.SetComponent(entity, new ColliderComponent(radius));
        return entity;
    }

    /// <summary>Units of a team standing well apart from everything, so they only add to the team's size.</summary>
    protected void AddBystanders(byte team, int count)
    {
        for (var i = 0; i < count; i++)
        {
            AddUnit(team, 1000 + (team * 100), i * 10);
        }
    }

    protected Entity AddLeader(byte team, float x, float z, float radius = LeaderRadius)
    {
        var entity = Manager.CreateEntity(typeof(TeamTagComponent), typeof(Translation), typeof(ColliderComponent));
        Manager.SetSharedComponent(entity, new TeamTagComponent(team));
        Manager.SetComponent(entity, new Translation { Value = new Vector3(x, 0, z) });
        Manager.SetComponent(entity, new ColliderComponent(radius));
        return entity;
    }

    protected Entity AddBullet(byte team, float x, float z, float radius = BulletRadius)
    {
        var entity = Manager.CreateEntity(typeof(TeamTagComponent), typeof(Translation), typeof(ColliderComponent), typeof(CanDestroyComponent));
        Manager.SetSharedComponent(entity, new TeamTagComponent(team));
        Manager.SetSharedComponent(entity, new CanDestroyComponent(false));
        Manager.SetComponent(entity, new Translation { Value = new Vector3(x, 0, z) });
        Manager.SetComponent(entity, new ColliderComponent(radius));
        return entity;
    }

    protected void MoveTo(Entity entity, float x, float z)
    {
        EntityWorld.CompleteDependency();
        Manager.SetComponent(entity, new Translation { Value = new Vector3(x, 0, z) });
    }

    /// <summary>Runs one frame and waits for its recruitment jobs, so their results can be read.</summary>
    protected void RunFrame()
    {
        Host.RunFrames(1);
        Collision.WaitCollisionHandle();
    }

    protected RecruitComponent RecruitOf(Entity unit) => Manager.GetComponent<RecruitComponent>(unit);

    protected byte TeamOf(Entity entity) => Manager.GetSharedComponent<TeamTagComponent>(entity).Team;

    protected bool WaitsDestroy(Entity bullet) => Manager.GetSharedComponent<CanDestroyComponent>(bullet).WaitDestroy;

    /// <summary>This frame's contacts of one unit, in a fixed order.</summary>
    protected List<(byte Team, int Force)> ResultsOf(Entity unit)
    {
        var results = new List<(byte, int)>();
        var map = Collision.CollisionResults;
        for (var found = map.TryGetFirstValue(unit, out var result, out var iterator); found;
             found = map.TryGetNextValue(out result, ref iterator))
        {
            results.Add((result.ToTeam, result.Force));
        }

        results.Sort();
        return results;
    }

    protected CollisionResult? BestOf(Entity unit) =>
        Collision.BestCollisionResults.TryGetValue(unit, out var best) ? best : null;
}
