/*
 * Runs a recruitment frame as a chain of four jobs: test units for contacts, select the best
 * result, generate team changes, and apply them through a command buffer. OnUpdate first waits for
 * the previous chain, then snapshots chunks, teams, players and team sizes on the calling thread,
 * and only then schedules. The native containers are fields reused from frame to frame, so nothing
 * may touch them while a chain is running; WaitCollisionHandle is the gate for that, and OnDestroy
 * passes through it too.
 */
using System.Numerics;
using Throng.Engine.Entities;
using Throng.Engine.Jobs;
using Throng.Game.SceneObjects;
using Throng.Game.World;

namespace Throng.Benchmarks.GameWorld;

/// <summary>
/// Recruitment with the all-pairs contact test in place of the grid, everything else the game's
/// own jobs: the same chain, on the same workers, so the two differ only in how they find pairs.
/// </summary>
public sealed class AllPairsCollisionSystem : JobSchedulingSystem
{
    private EntityQuery _leaders = null!;
    private EntityQuery _bullets = null!;
    private EntityQuery _units = null!;
    private NativeMultiValueHashMap<Entity, CollisionResult> _collisionResults;
    private NativeHashMap<Entity, CollisionResult> _bestCollisionResults;
    private NativeQueue<Entity> _waitDestroy;
    private NativeQueue<ChangeTeam> _waitChangeTeam;
    private NativeList<EntityChunk> _unitChunks;
    private NativeList<byte> _unitTeams;
    private NativeList<EntityChunk> _bulletChunks;
    private NativeList<byte> _bulletTeams;
    private NativeList<PlayerInfo> _players;
    private NativeArray<int> _teamSizes;
    /// <summary>
    /// End of the latest chain; default when there is nothing left to wait for.
    /// </summary>
    private JobHandle _handle;
    private BeginFrameCommandBufferSystem _commands = null!;
    private UnitUpdateSystem _unitUpdate = null!;
    private readonly EntityChunk[] _leaderChunks = new EntityChunk[16];

    /// <summary>
    /// Call WaitCollisionHandle first, since the contact test may still be adding results; the next
    /// update clears them.
    /// </summary>
    internal int LastResultCount => _collisionResults.Count;

    public void WaitCollisionHandle()
    {
        // The field is reset before the wait, so a second call completes only a default handle.
        var handle = _handle;
        _handle = default;
        handle.Complete();
    }

    protected override void OnCreate()
    {
        // The three queries cannot overlap: units have RecruitComponent, bullets have
        // CanDestroyComponent without it, and leaders have neither.
        _leaders = Query(new QueryDescription
        {
            All = [typeof(TeamTagComponent), typeof(Translation), typeof(ColliderComponent)],
            None = [typeof(CanDestroyComponent), typeof(RecruitComponent)],
        });
        _bullets = Query(new QueryDescription
        {
            All = [typeof(TeamTagComponent), typeof(Translation), typeof(ColliderComponent), typeof(CanDestroyComponent)],
            None = [typeof(RecruitComponent)],
        });
        // Narrows the query to chunks whose shared value is false, so bullets marked true take no
        // part.
        _bullets.SetSharedFilter(new CanDestroyComponent(false));
        _units = Query(typeof(TeamTagComponent), typeof(Translation), typeof(ColliderComponent), typeof(RecruitComponent));
        RequireMatch(_units);
        _collisionResults = new NativeMultiValueHashMap<Entity, CollisionResult>(300);
        _bestCollisionResults = new NativeHashMap<Entity, CollisionResult>(300);
        _waitDestroy = new NativeQueue<Entity>(64);
        _waitChangeTeam = new NativeQueue<ChangeTeam>(64);
        _unitChunks = new NativeList<EntityChunk>(16);
        _unitTeams = new NativeList<byte>(16);
        _bulletChunks = new NativeList<EntityChunk>(8);
        _bulletTeams = new NativeList<byte>(8);
        _players = new NativeList<PlayerInfo>(8);
        _teamSizes = new NativeArray<int>(UnitUpdateSystem.TeamSlots);
        _commands = World.GetOrCreateSystem<BeginFrameCommandBufferSystem>();
        _unitUpdate = World.GetOrCreateSystem<UnitUpdateSystem>();
    }

    /// <summary>
    /// The wait must come first, because a running job still uses the containers disposed below.
    /// </summary>
    protected override void OnDestroy()
    {
        WaitCollisionHandle();
        _collisionResults.Dispose();
        _bestCollisionResults.Dispose();
        _waitDestroy.Dispose();
        _waitChangeTeam.Dispose();
        _unitChunks.Dispose();
        _unitTeams.Dispose();
        _bulletChunks.Dispose();
        _bulletTeams.Dispose();
        _players.Dispose();
        _teamSizes.Dispose();
    }

    protected override JobHandle OnUpdate(JobHandle inputDependency)
    {
        // The code below reads components on this thread, so the jobs this system depends on must
        // have finished.
        inputDependency.Complete();
        // Last frame's jobs write to the maps cleared next, so they have to end before the
        // clearing.
        WaitCollisionHandle();
        _collisionResults.Clear();
        _bestCollisionResults.Clear();
        TakeChunks(_units, _unitChunks, _unitTeams);
        TakeChunks(_bullets, _bulletChunks, _bulletTeams);
        TakePlayers();
        // The jobs get a copy of the sizes as they stand now. TeamSize must not be longer than
        // TeamSlots, or the copy throws.
        _unitUpdate.TeamSize.AsSpan().CopyTo(_teamSizes.AsSpan());
        var translations = EntityManager.GetComponentHandle<Translation>(isReadOnly: true);
        var colliders = EntityManager.GetComponentHandle<ColliderComponent>(isReadOnly: true);
        var recruits = EntityManager.GetComponentHandle<RecruitComponent>(isReadOnly: false);
        var test = new AllPairsUnitsCollisionJob
        {
            UnitChunks = _unitChunks,
            UnitTeams = _unitTeams,
            TeamSizes = _teamSizes,
            Players = _players,
            BulletChunks = _bulletChunks,
            BulletTeams = _bulletTeams,
            Translations = translations,
            Colliders = colliders,
            Recruits = recruits,
            CollisionResults = _collisionResults.AsParallelWriter(),
            WaitDestroy = _waitDestroy.AsParallelWriter(),
            Time = Time.time,
        }.ScheduleParallel(_units, inputDependency);
        // Runs as a single job after the whole contact test, because it reads the map that the
        // parallel test fills.
        var select = new AllPairsSelectBestResult { CollisionResults = _collisionResults, BestCollisionResults = _bestCollisionResults }.Schedule(test);
        var generate = new AllPairsGenerateChangeTeamCommands
        {
            BestCollisionResults = _bestCollisionResults,
            Recruits = recruits,
            WaitChangeTeam = _waitChangeTeam.AsParallelWriter(),
            Time = Time.time,
            DeltaTime = Time.deltaTime,
        }.ScheduleParallel(_units, select);
        // Takes both queues only after generate, the last job that adds to them, has finished.
        var apply = new ApplyChanges { Commands = _commands.CreateCommandBuffer(), WaitDestroy = _waitDestroy, WaitChangeTeam = _waitChangeTeam }
            .Schedule(generate);
        // Tells the buffer's owner which job is still recording into it.
        _commands.AddProducer(apply);
        _handle = apply;
        return apply;
    }

    /// <summary>
    /// Fills two lists in step: teams[c] is the team of every entity in chunks[c], since a shared
    /// component has one value per chunk. Looking teams up here means the jobs need no
    /// EntityManager.
    /// </summary>
    private void TakeChunks(EntityQuery query, NativeList<EntityChunk> chunks, NativeList<byte> teams)
    {
        chunks.Resize(query.CountChunks());
        // The first Resize makes room for the copy and this one trims to the number actually
        // copied: with room for 5 and 4 copied, the length ends at 4.
        chunks.Resize(query.CopyChunks(chunks.AsSpan()));
        teams.Resize(chunks.Length);
        for (var c = 0; c < chunks.Length; c++)
        {
            teams[c] = chunks[c].GetSharedComponent<TeamTagComponent>(EntityManager).Team;
        }
    }

    private void TakePlayers()
    {
        _players.Clear();
        var translations = EntityManager.GetComponentHandle<Translation>(isReadOnly: true);
        var colliders = EntityManager.GetComponentHandle<ColliderComponent>(isReadOnly: true);
        var count = _leaders.CopyChunks(_leaderChunks);
        for (var c = 0; c < count; c++)
        {
            var chunk = _leaderChunks[c];
            // Only the first entity of a chunk is read, so this relies on each leader having a
            // chunk to itself.
            var position = chunk.GetValues(translations)[0].Value;
            _players.Add(new PlayerInfo(
                chunk.GetSharedComponent<TeamTagComponent>(EntityManager).Team,
                new Vector2(position.X, position.Z),
                chunk.GetValues(colliders)[0].Radius));
        }
    }
}
