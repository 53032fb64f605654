using System.Numerics;
using Throng.Engine.Entities;
using Throng.Game.SceneObjects;
using Throng.Game.World;

namespace Throng.Game.Tests.World;

public sealed class UnitUpdateSystemTests : EntityWorldTestBase
{
    private readonly List<string> _journal = [];
    private readonly UnitUpdateSystem _system;
    /// <summary>
    /// Gives units running names. The test framework creates a new instance per test, so the first
    /// unit is u0 each time.
    /// </summary>
    private int _unitCount;

    public UnitUpdateSystemTests()
    {
        _system = AddToTransformGroup<UnitUpdateSystem>();
    }

    [Fact]
    public void TeamSizeCountsTheUnitsOfEveryTaggedChunkAndLeavesNeutralUnitsOut()
    {
        AddUnits(10, team: 0);
        AddUnits(7, team: 0, inOwnArchetype: true);
        AddUnits(4, team: 2);
        var neutral = AddUnits(30, team: TeamTagComponent.Neutral);
        // Confirms the setup: team 0 in two archetypes, team 2 and the neutral units make four
        // chunks, so the count of 17 has to be summed over two of them.
        Assert.Equal(4, Manager.CreateEntityQuery(typeof(IUnitUpdateHandler), typeof(TeamTagComponent)).CountChunks());

        Host.RunFrames(1);

        var expected = new int[UnitUpdateSystem.TeamSlots];
        expected[0] = 17;
        expected[2] = 4;
        Assert.Equal(expected, _system.TeamSize.AsSpan().ToArray());
        // Neutral units are left out of the count but are still told their tag, exactly once for
        // the one frame run.
        Assert.All(neutral, unit => Assert.Equal([TeamTagComponent.Neutral], unit.Unit.Tags));
    }

    [Fact]
    public void TheCountIsTakenAfreshEveryFrame()
    {
        var units = AddUnits(3, team: 1);
        Host.RunFrames(1);

        Manager.DestroyEntity(units[0].Entity);
        Host.RunFrames(1);

        // Three units less one gives 2. Counts added to the previous frame's would give 5.
        Assert.Equal(2, _system.TeamSize[1]);
    }

    [Fact]
    public void AUnitRecruitedInOneFrameIsCountedAndToldItsNewTeamInTheNext()
    {
        var collision = AddToTransformGroup<StandInCollisionSystem>();
        collision.Journal = _journal;
        var unit = AddUnits(1, team: TeamTagComponent.Neutral)[0];
        Host.RunFrames(1);
        // Drops the first frame's entries, so the journal below describes the recruiting frame
        // alone.
        _journal.Clear();

        collision.Recruit = (unit.Entity, 2);
        Host.RunFrames(1);
        Assert.Equal(0, _system.TeamSize[2]);
        // The system waits for the collision work before it calls the units, yet still uses the
        // tag from before the recruitment. The new team therefore shows one frame later, in both
        // the count and the tag.
        Assert.Equal(["WaitCollisionHandle", "u0.OnUpdateTeam(255)", "u0.OnUpdate"], _journal);

        Host.RunFrames(1);
        Assert.Equal(1, _system.TeamSize[2]);
        Assert.Equal([TeamTagComponent.Neutral, TeamTagComponent.Neutral, (byte)2], unit.Unit.Tags);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EveryUnitIsHandedItsOwnPositionOfThisFrame(bool withTransformCopy)
    {
        if (withTransformCopy)
        {
            AddToTransformGroup<CopyFromTransformSystem>();
        }

        var pool = new GameObject("pool").transform;
        pool.position = new Vector3(100, 0, 0);
        var units = AddUnits(40, team: 1);
        units.AddRange(AddUnits(40, team: 3));
        Host.RunFrames(1);

        // Team changes reorder the chunks; pooled units place through their parent.
        Manager.SetSharedComponent(units[5].Entity, new TeamTagComponent(3));
        Manager.SetSharedComponent(units[60].Entity, new TeamTagComponent(1));
        for (var i = 0; i < units.Count; i++)
        {
            var transform = Manager.GetAttachedObject<Transform>(units[i].Entity)!;
            // Every fourth unit hangs under the pool and keeps its local coordinates, so its world
            // position depends on the parent.
            if (i % 4 == 0)
            {
                transform.SetParent(pool, worldPositionStays: false);
            }

            // Distinct positions make a mix-up between two units show as a mismatch.
            transform.localPosition = new Vector3(i, 0, -2 * i);
        }

        // Turned after the children are placed, so their world positions change without their own
        // transforms being touched.
        pool.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        Host.RunFrames(1);

        foreach (var (unit, entity) in units)
        {
            Assert.Equal(Manager.GetAttachedObject<Transform>(entity)!.position, unit.Positions[^1]);
        }
    }

    [Fact]
    public void ANewUnitEntityCarriesTheUnitLayoutAndIsNeutral()
    {
        var entity = _system.CreateUnit();

        Assert.Equal(new TeamTagComponent(TeamTagComponent.Neutral), Manager.GetSharedComponent<TeamTagComponent>(entity));
        Assert.True(Manager.HasComponent<CopyTransformFrom>(entity));
        Assert.True(Manager.HasComponent<ColliderComponent>(entity));
        Assert.True(Manager.HasComponent<RecruitComponent>(entity));
        Assert.True(Manager.HasComponent<Translation>(entity));
        Assert.True(Manager.HasComponent<Rotation>(entity));
    }

    /// <summary>
    /// The system first creates a neutral entity, then the transform and handler are attached, and
    /// only then is the team set. The optional mark comes last and moves the entity to another
    /// archetype while keeping its team.
    /// </summary>
    private List<(RecordingUnit Unit, Entity Entity)> AddUnits(int count, byte team, bool inOwnArchetype = false)
    {
        var units = new List<(RecordingUnit, Entity)>();
        for (var i = 0; i < count; i++)
        {
            var unit = new RecordingUnit(_journal, $"u{_unitCount++}");
            var entity = _system.CreateUnit();
            _system.AttachUnit(entity, new GameObject(unit.Name).transform, unit);
            Manager.SetSharedComponent(entity, new TeamTagComponent(team));
            if (inOwnArchetype)
            {
                Manager.AddComponent<ExtraMark>(entity);
            }

            units.Add((unit, entity));
        }

        return units;
    }

    /// <summary>
    /// Carries no data; its presence alone separates otherwise equal units into chunks of their
    /// own.
    /// </summary>
    private struct ExtraMark : IValueComponent
    {
    }
}
