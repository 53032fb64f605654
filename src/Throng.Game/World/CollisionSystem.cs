using Throng.Engine.Entities;
using Throng.Engine.Jobs;
using Throng.Game.SceneObjects;

namespace Throng.Game.World;

/// <summary>
/// Recruitment. Every frame it tests which units are touched by the units, leaders and bullets
/// of other crowds, adds the pressure of the hardest-pressing team to each touched unit and
/// decides who changes team, in one parallel job on the workers, a band of the town's rows per
/// invocation (see <see cref="TestUnitsCollisionJob"/>). The decisions go into the
/// buffer played back at the start of the next frame, so a unit recruited now is seen in its
/// new team by the next frame's unit update. The game scene adds this system to the transform
/// group with the unit update system, whose unit counts of this frame it reads.
/// </summary>
[NotCreatedAutomatically]
[InGroup(typeof(TransformGroup))]
[RunAfter(typeof(UnitUpdateSystem))]
public sealed partial class CollisionSystem : JobSchedulingSystem, ICollisionHandleProvider
{
    /// <summary>Pressure per second that one touching unit of another crowd adds.</summary>
    public const int UnitRecrouteForce = 100;

    /// <summary>Pressure per second that one touching leader adds.</summary>
    public const int PlayerRecrouteForce = 150;

    /// <summary>Pressure per second of a bullet: one frame of it turns a unit below 100 frames per second.</summary>
    public const int BulletRecrouteForce = 10000;

    /// <summary>A unit changes team once its pressure is strictly greater than this.</summary>
    public const float ChangeTeamForce = 100f;

    /// <summary>Seconds a unit cannot be recruited after it changed team.</summary>
    public const float LockSeconds = 2f;

    /// <summary>Team indices 0 to 5 take part in recruitment.</summary>
    public const int TeamSlots = 6;

    private const int ResultsCapacity = 300;

    private EntityQuery _recruterGroup = null!;
    private EntityQuery _recruterCanDestroyGroup = null!;
    private EntityQuery _recruitsGroup = null!;
    private NativeMultiValueHashMap<Entity, CollisionResult> _collisionResults;
    private NativeHashMap<Entity, CollisionResult> _bestCollisionResults;
    private NativeQueue<Entity> _waitDestroy;
    private NativeQueue<ChangeTeam> _waitChangeTeam;
    private JobHandle _collisionHandle;
    private BeginFrameCommandBufferSystem _commandBufferSystem = null!;
    private UnitUpdateSystem _unitUpdateSystem = null!;
    private ComponentHandle<Translation> _translations;
    private ComponentHandle<ColliderComponent> _colliders;
    private ComponentHandle<RecruitComponent> _recruits;

    /// <summary>This frame's contacts; complete with <see cref="WaitCollisionHandle"/> before reading.</summary>
    internal NativeMultiValueHashMap<Entity, CollisionResult> CollisionResults => _collisionResults;

    /// <summary>This frame's winner per touched unit; complete with <see cref="WaitCollisionHandle"/> before reading.</summary>
    internal NativeHashMap<Entity, CollisionResult> BestCollisionResults => _bestCollisionResults;

    public void WaitCollisionHandle()
    {
        var handle = _collisionHandle;
        _collisionHandle = default;
        handle.Complete();
    }

    protected override void OnCreate()
    {
        _recruterGroup = Query(new QueryDescription
        {
            All = [ComponentType.ReadOnly<TeamTagComponent>(), ComponentType.ReadOnly<Translation>(), ComponentType.ReadOnly<ColliderComponent>()],
            None = [ComponentType.ReadOnly<CanDestroyComponent>(), ComponentType.ReadOnly<RecruitComponent>()],
        });
        _recruterCanDestroyGroup = Query(new QueryDescription
        {
            All =
            [
                ComponentType.ReadOnly<TeamTagComponent>(), ComponentType.ReadOnly<Translation>(),
                ComponentType.ReadOnly<ColliderComponent>(), ComponentType.ReadOnly<CanDestroyComponent>(),
            ],
            None = [ComponentType.ReadOnly<RecruitComponent>()],
        });
        _recruterCanDestroyGroup.SetSharedFilter(new CanDestroyComponent(false));
        _recruitsGroup = Query(
            ComponentType.ReadOnly<TeamTagComponent>(),
            ComponentType.ReadOnly<Translation>(),
            ComponentType.ReadOnly<ColliderComponent>(),
            ComponentType.ReadWrite<RecruitComponent>());
        RequireMatch(_recruitsGroup);

        _translations = EntityManager.GetComponentHandle<Translation>(isReadOnly: true);
        _colliders = EntityManager.GetComponentHandle<ColliderComponent>(isReadOnly: true);
        _recruits = EntityManager.GetComponentHandle<RecruitComponent>(isReadOnly: false);
        _collisionResults = new NativeMultiValueHashMap<Entity, CollisionResult>(ResultsCapacity);
        _bestCollisionResults = new NativeHashMap<Entity, CollisionResult>(ResultsCapacity);
        _waitDestroy = new NativeQueue<Entity>(64);
        _waitChangeTeam = new NativeQueue<ChangeTeam>(64);
        CreateFrameInputs();
        _commandBufferSystem = World.GetOrCreateSystem<BeginFrameCommandBufferSystem>();
        _unitUpdateSystem = World.GetOrCreateSystem<UnitUpdateSystem>();
    }

    protected override void OnDestroy()
    {
        WaitCollisionHandle();
        _collisionResults.Dispose();
        _bestCollisionResults.Dispose();
        _waitDestroy.Dispose();
        _waitChangeTeam.Dispose();
        DisposeFrameInputs();
    }

    protected override JobHandle OnUpdate(JobHandle inputDependency)
    {
        inputDependency.Complete();
        WaitCollisionHandle();
        _collisionResults.Clear();
        _bestCollisionResults.Clear();
        TakeFrameInputs();

        var time = Time.time;
        _frame.Gate.AsSpan().Clear();
        var job = new TestUnitsCollisionJob
        {
            Frame = _frame,
            Players = _players,
            Time = time,
            DeltaTime = Time.deltaTime,
            File = new FileContacts { CollisionResults = _collisionResults, BestCollisionResults = _bestCollisionResults },
            Decide = new DecideRecruitment
            {
                Frame = _frame,
                WaitDestroy = _waitDestroy,
                WaitChangeTeam = _waitChangeTeam,
                Apply = new ApplyChanges
                {
                    Commands = _commandBufferSystem.CreateCommandBuffer(),
                    WaitDestroy = _waitDestroy,
                    WaitChangeTeam = _waitChangeTeam,
                },
            },
        };
        var test = job.Schedule(TestUnitsCollisionJob.Length, 1, inputDependency);
        _commandBufferSystem.AddProducer(test);
        _collisionHandle = test;
        return _collisionHandle;
    }
}
