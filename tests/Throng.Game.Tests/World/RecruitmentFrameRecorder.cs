/*
 * Copies the units, leaders and bullets of the entity world into a new RecordedFrame on each
 * update, between the unit update and the collision system. OnCreate builds three queries that
 * split the entities by component; OnUpdate walks their chunks and Record turns each one into
 * plain arrays. Because the data is copied, a frame keeps its values after the collision system
 * has changed the world.
 */
using System.Numerics;
using Throng.Engine.Entities;
using Throng.Game.SceneObjects;
using Throng.Game.World;

namespace Throng.Game.Tests.World;

/// <summary>Records, every frame, the world exactly as the recruitment system is about to see it.</summary>
[RunAfter(typeof(UnitUpdateSystem))]
[RunBefore(typeof(CollisionSystem))]
internal sealed class RecruitmentFrameRecorder : MainThreadSystem
{
    private EntityQuery _units = null!;
    private EntityQuery _leaders = null!;
    private EntityQuery _bullets = null!;

    /// <summary>
    /// Null until the first update; later updates replace the whole object, so a frame kept by a
    /// test is not overwritten.
    /// </summary>
    public RecordedFrame? Last { get; private set; }

    protected override void OnCreate()
    {
        _units = Query(typeof(TeamTagComponent), typeof(Translation), typeof(ColliderComponent), typeof(RecruitComponent));
        // A leader is recognised by what it lacks: units carry RecruitComponent and bullets carry
        // CanDestroyComponent.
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
    }

    protected override void OnUpdate()
    {
        // The team sizes are copied to an array too, and UnitUpdateSystem must already exist in
        // the world.
        var frame = new RecordedFrame
        {
            Time = Time.time,
            DeltaTime = Time.deltaTime,
            TeamSizes = World.GetExistingSystem<UnitUpdateSystem>()!.TeamSize.AsSpan().ToArray(),
        };
        using (var chunks = _units.ToChunkArray())
        {
            for (var c = 0; c < chunks.Length; c++)
            {
                frame.Units.Add(Record(chunks[c], withRecruits: true));
            }
        }

        using (var chunks = _leaders.ToChunkArray())
        {
            for (var c = 0; c < chunks.Length; c++)
            {
                // An empty chunk has no element 0 to read below.
                if (chunks[c].Count > 0)
                {
                    var leader = Record(chunks[c], withRecruits: false);
                    // The team is a shared component, so a chunk holds a single team and its first
                    // entity stands for that team's leader.
                    frame.Players.Add(new PlayerInfo(leader.Team, leader.Positions[0], leader.Radii[0]));
                }
            }
        }

        using (var chunks = _bullets.ToChunkArray())
        {
            for (var c = 0; c < chunks.Length; c++)
            {
                var bullets = Record(chunks[c], withRecruits: false);
                // The flag is shared by the whole chunk, so one read sorts all its bullets.
                if (chunks[c].GetSharedComponent<CanDestroyComponent>(EntityManager).WaitDestroy)
                {
                    frame.FlaggedBullets.UnionWith(bullets.Entities);
                }
                else
                {
                    frame.Bullets.Add(bullets);
                }
            }
        }

        Last = frame;
    }

    /// <summary>
    /// Pass withRecruits only for chunks of the unit query, as the other two exclude
    /// RecruitComponent.
    /// </summary>
    private RecordedChunk Record(EntityChunk chunk, bool withRecruits)
    {
        var translations = chunk.GetValues(EntityManager.GetComponentHandle<Translation>(isReadOnly: true));
        var colliders = chunk.GetValues(EntityManager.GetComponentHandle<ColliderComponent>(isReadOnly: true));
        var positions = new Vector2[chunk.Count];
        var radii = new float[chunk.Count];
        for (var i = 0; i < chunk.Count; i++)
        {
            // Recruitment works on the ground plane, so world Z becomes the Y of the flat
            // position.
            positions[i] = new Vector2(translations[i].Value.X, translations[i].Value.Z);
            // Already squared by the collider: a radius of 1.5 is recorded as 2.25.
            radii[i] = colliders[i].Radius;
        }

        return new RecordedChunk
        {
            Team = chunk.GetSharedComponent<TeamTagComponent>(EntityManager).Team,
            Entities = chunk.GetEntities().ToArray(),
            Positions = positions,
            Radii = radii,
            Recruits = withRecruits ? chunk.GetValues(EntityManager.GetComponentHandle<RecruitComponent>(isReadOnly: true)).ToArray() : [],
        };
    }
}
