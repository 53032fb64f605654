using System.Numerics;
using Throng.Engine.Entities;
using Throng.Engine.Jobs;
using Throng.Game.SceneObjects;

namespace Throng.Game.World;

/// <summary>
/// The per-frame driver of every crowd unit: counts the units of each team, hands each unit its
/// team tag and the time, and sends the bullets recruitment used up back to their pool. Runs on
/// the main thread, so it may call into scene components. The game scene adds it to the
/// transform group together with the recruitment system.
/// </summary>
[NotCreatedAutomatically]
[InGroup(typeof(TransformGroup))]
[RunAfter(typeof(CopyFromTransformSystem))]
public sealed class UnitUpdateSystem : MainThreadSystem
{
    public const int TeamSlots = 12;

    private EntityArchetype _unitArchetype;
    private EntityQuery _destroyQuery = null!;
    private EntityQuery _updateUnits = null!;
    private ICollisionHandleProvider? _collisionSystem;
    private CopyFromTransformSystem? _copySystem;
    private ComponentHandle<Translation> _translations;
    private EntityChunk[] _chunks = new EntityChunk[16];
    private bool _updating;

    /// <summary>Units per team index in the current frame; the recruitment system reads it after this update.</summary>
    public NativeArray<int> TeamSize { get; private set; }

    /// <summary>Where used-up bullets go. Scenes without bullets need none; a bullet without one is an error.</summary>
    public IBulletRecycler? BulletRecycler { get; set; }

    /// <summary>
    /// The buffer played back when the current update ends, for entity changes made while the
    /// unit and bullet passes walk the chunks. False outside the update.
    /// </summary>
    public bool TryGetDeferredCommands(out CommandBuffer commands)
    {
        commands = _updating ? DeferredCommands : default;
        return _updating;
    }

    /// <summary>A new unit entity, neutral; the unit attaches itself and fills in its data.</summary>
    public Entity CreateUnit()
    {
        return EntityManager.CreateEntity(_unitArchetype, new TeamTagComponent(TeamTagComponent.Neutral));
    }

    /// <summary>
    /// Makes the unit chunks for up to <paramref name="population"/> units over
    /// <paramref name="teams"/> teams and the neutral crowd up front, so that recruitment moving
    /// units between teams never makes a chunk mid-match.
    /// </summary>
    public void ReserveUnits(int population, int teams)
    {
        EntityManager.ReserveChunks(_unitArchetype, population, Math.Min(teams, TeamSlots) + 1);
    }

    /// <summary>Ties a unit's transform and the unit itself to its entity under the types this system looks for.</summary>
    public void AttachUnit(Entity entity, Transform transform, IUnitUpdateHandler unit)
    {
        EntityManager.SetAttachedObject(entity, ComponentType.ReadWrite<Transform>(), transform);
        EntityManager.SetAttachedObject(entity, ComponentType.ReadWrite<IUnitUpdateHandler>(), unit);
    }

    protected override void OnCreate()
    {
        TeamSize = new NativeArray<int>(TeamSlots);
        _unitArchetype = EntityManager.CreateArchetype(
            ComponentType.ReadWrite<Transform>(),
            ComponentType.ReadWrite<IUnitUpdateHandler>(),
            ComponentType.ReadWrite<TeamTagComponent>(),
            ComponentType.ReadWrite<CopyTransformFrom>(),
            ComponentType.ReadWrite<ColliderComponent>(),
            ComponentType.ReadWrite<RecruitComponent>(),
            ComponentType.ReadWrite<Translation>(),
            ComponentType.ReadWrite<Rotation>());
        _destroyQuery = Query(ComponentType.ReadOnly<Transform>(), ComponentType.ReadOnly<CanDestroyComponent>());
        _destroyQuery.SetSharedFilter(new CanDestroyComponent(true));
        _updateUnits = Query(ComponentType.ReadOnly<IUnitUpdateHandler>(), ComponentType.ReadOnly<TeamTagComponent>());
        _collisionSystem = FindCollisionSystem();
        _translations = EntityManager.GetComponentHandle<Translation>(isReadOnly: true);
    }

    protected override void OnDestroy()
    {
        TeamSize.Dispose();
        TeamSize = default;
    }

    protected override void OnUpdate()
    {
        _collisionSystem ??= FindCollisionSystem();
        _collisionSystem?.WaitCollisionHandle();
        _updating = true;
        try
        {
            var time = Time.time;
            TeamSize.AsSpan().Clear();
            UpdateUnits(time);
            DestroyBullets();
        }
        finally
        {
            _updating = false;
        }
    }

    /// <summary>
    /// PERF: a team's count grows once per chunk (one tag a chunk), and each unit is handed its
    /// position from the chunk's copy, not its scattered transform (TownUnitUpdateBenchmarks).
    /// </summary>
    private void UpdateUnits(float time)
    {
        var manager = EntityManager;
        var teamSize = TeamSize;
        var copied = CopiedThisFrame();
        var chunkCount = CopyChunks(_updateUnits);
        for (var c = 0; c < chunkCount; c++)
        {
            var chunk = _chunks[c];
            var tag = chunk.GetSharedComponent<TeamTagComponent>(manager).Team;
            if (tag < TeamSlots)
            {
                teamSize[tag] += chunk.Count;
            }

            var units = chunk.GetAttachedObjects<IUnitUpdateHandler>(manager);
            var positions = copied ? chunk.GetValues(_translations) : default;
            if (positions.Length == units.Length)
            {
                for (var i = 0; i < units.Length; i++)
                {
                    var unit = units[i];
                    if (unit != null)
                    {
                        unit.OnUpdateTeam(tag);
                        unit.OnUpdate(time, positions[i].Value);
                    }
                }
            }
            else
            {
                UpdateFromTransforms(chunk, units, time, tag);
            }
        }
    }

    /// <summary>Without this frame's copy (a world without the copy system) the positions come from the transforms themselves.</summary>
    private void UpdateFromTransforms(EntityChunk chunk, AttachedObjects<IUnitUpdateHandler> units, float time, byte tag)
    {
        var transforms = chunk.GetAttachedObjects<Transform>(EntityManager);
        for (var i = 0; i < units.Length; i++)
        {
            var unit = units[i];
            if (unit != null)
            {
                unit.OnUpdateTeam(tag);
                unit.OnUpdate(time, transforms[i]?.position ?? Vector3.Zero);
            }
        }
    }

    /// <summary>The copy runs before this system in the same group, so a copy of this frame is the placements as they stand now.</summary>
    private bool CopiedThisFrame()
    {
        _copySystem ??= World.GetExistingSystem<CopyFromTransformSystem>();
        return _copySystem != null && _copySystem.CopiedFrame == Time.frameCount;
    }

    /// <summary>Queues every flagged bullet first and returns them after, so no chunk changes under the walk.</summary>
    private void DestroyBullets()
    {
        var recycler = BulletRecycler;
        if (recycler == null)
        {
            ThrowIfBulletsExist();
            return;
        }

        var manager = EntityManager;
        var chunkCount = CopyChunks(_destroyQuery);
        for (var c = 0; c < chunkCount; c++)
        {
            var bullets = _chunks[c].GetAttachedObjects<Transform>(manager);
            for (var i = 0; i < bullets.Length; i++)
            {
                var bullet = bullets[i];
                if (bullet != null)
                {
                    recycler.QueryDestroy(bullet);
                }
            }
        }

        recycler.DestroyInvalid();
    }

    /// <summary>Skipping the pass would strand every used-up bullet out of its pool, so a missing wiring is loud.</summary>
    private void ThrowIfBulletsExist()
    {
        if (_destroyQuery.IsEmptyUnfiltered)
        {
            return;
        }

        const string message = "UnitUpdateSystem::OnUpdate() bullets exist but no bullet recycler is wired; used-up bullets would never return to their pool";
        Log.Error(message);
        throw new InvalidOperationException(message);
    }

    private int CopyChunks(EntityQuery query)
    {
        var count = query.CountChunks();
        if (count > _chunks.Length)
        {
            _chunks = new EntityChunk[Math.Max(count, _chunks.Length * 2)];
        }

        return query.CopyChunks(_chunks);
    }

    private ICollisionHandleProvider? FindCollisionSystem()
    {
        var systems = World.Systems;
        for (var i = 0; i < systems.Count; i++)
        {
            if (systems[i] is ICollisionHandleProvider provider)
            {
                return provider;
            }
        }

        return null;
    }
}
