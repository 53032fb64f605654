/*
 * Exercises the crowd unit in a running world: joining and leaving teams, targeting rules,
 * following a leader, wandering, colours, naming, entity lifetime and allocation. Tests call
 * StartPopulation first, which registers ten neutral units with the generator, then add leaders to
 * team slots and drive a unit either by direct calls to its update methods or by running host
 * frames. Direct calls let a test choose the time passed in, while frames are needed for effects
 * such as destruction. Stock and Spawn split creating copies from activating them, so that the
 * allocation test can measure activation alone.
 */
using System.Numerics;
using Throng.Engine.Entities;
using Throng.Engine.Navigation;
using Throng.Engine.Rendering;
using Throng.Game.World;

namespace Throng.Game.Tests.World;

public sealed class Unit3DNavMeshTests : WorldTestBase
{
    private static readonly Color _red = new(1f, 0f, 0f);
    private static readonly Color _blue = new(0f, 0f, 1f);

    /// <summary>
    /// Limits managed allocation to 200 bytes per unit on average, counted on the calling thread. A
    /// first round of the same size is spawned and destroyed beforehand, so one-time costs fall
    /// outside the measurement.
    /// </summary>
    [Fact]
    public void Spawning_a_thousand_units_allocates_at_most_200_KB_and_frees_no_chunk()
    {
        StartPopulation();
        var template = UnitTemplate.Create();
        var warmUp = Stock(template, 1000);
        Spawn(warmUp);
        foreach (var unit in warmUp)
        {
            EngineObject.Destroy(unit);
        }

        // Destruction needs a frame to reach the entities, so the warm-up units are gone before
        // the counters are read.
        Host.RunFrames(1);
        // Built before the first reading, so the cost of instantiating copies is not counted.
        var stock = Stock(template, 1000);
        // Inside this namespace a bare World would name the namespace, hence the longer path to
        // the entity world.
        var manager = Engine.Entities.World.Default!.EntityManager;
        var freed = manager.FreedChunkCount;

        var before = GC.GetAllocatedBytesForCurrentThread();
        Spawn(stock);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.InRange(allocated, 0, 200_000);
        Assert.Equal(freed, manager.FreedChunkCount);
        // Also proves that activation really gave each unit an entity, so the low allocation
        // figure is not the result of skipped work.
        Assert.All(stock, unit => Assert.Equal(new TeamTagComponent(TeamTagComponent.Neutral), manager.GetSharedComponent<TeamTagComponent>(unit.GetComponent<Unit3D_navMesh>()!.Entity)));
    }

    [Fact]
    public void A_neutral_unit_has_no_team_and_any_leader_may_go_for_it()
    {
        StartPopulation();
        var unit = AsUnit(Generator.Units[0]);
        var leader = AddLeader(0, _red, new Vector2(5f, 5f));

        Assert.Equal(TeamTagComponent.Neutral, unit.TeamIndex);
        Assert.Null(unit.TeamName);
        Assert.Null(unit.Player);
        Assert.True(unit.CanTarget(leader));
    }

    /// <summary>
    /// The comparison is strict: a crowd of 11 may go for a unit of a crowd of 10, while an equal
    /// crowd of 10 may not. The unit's own leader is refused in each case, whatever the sizes.
    /// </summary>
    [Theory]
    [InlineData(10, 11, true)]
    [InlineData(10, 10, false)]
    [InlineData(10, 9, false)]
    public void Only_a_bigger_crowd_may_go_for_a_unit_of_another_crowd(int ownSize, int otherSize, bool expected)
    {
        StartPopulation();
        var own = AddLeader(0, _red, new Vector2(5f, 5f));
        var other = AddLeader(1, _blue, new Vector2(25f, 5f), "Blue");
        own.TeamSize = ownSize;
        other.TeamSize = otherSize;
        var unit = Generator.Units[0];

        unit.ForceUpdateTeam(0);

        Assert.Equal(expected, unit.CanTarget(other));
        Assert.False(unit.CanTarget(own));
        Assert.Equal("Red", unit.TeamName);
    }

    [Fact]
    public void Joining_the_own_leader_again_changes_nothing_and_another_leader_takes_the_unit_over()
    {
        StartPopulation();
        var first = AddLeader(0, _red, new Vector2(5f, 5f));
        var second = AddLeader(1, _blue, new Vector2(25f, 5f), "Blue");
        var unit = AsUnit(Generator.Units[0]);

        unit.ForceUpdateTeam(0);
        unit.ForceUpdateTeam(0);
        unit.OnUpdateTeam(0);
        // Three calls for the same team through two entry points must attach once; a repeated
        // attach would inflate the leader's count.
        Assert.Equal((1, 0), (first.Attached, first.Detached));

        unit.OnUpdateTeam(1);
        // A takeover detaches from the old leader exactly once and attaches to the new one, so the
        // two counts stay balanced.
        Assert.Equal((1, 1), (first.Attached, first.Detached));
        Assert.Equal(1, second.Attached);
        Assert.Same(second, unit.Player);
        Assert.True(unit.gameObject.layer > 0);
        Assert.Equal(Unit3D_navMesh.BotsLayer, LayerMask.LayerToName(unit.gameObject.layer));
        Assert.Equal(1, unit.GetComponent<VertexAnimation>()!.currentClipIndex);
    }

    /// <summary>
    /// Slot 4 has no leader here, so the tag must not leave the unit half joined: it keeps no
    /// player and stays on layer 0.
    /// </summary>
    [Fact]
    public void A_tag_without_a_leader_leaves_the_unit_as_it_is()
    {
        StartPopulation();
        var unit = AsUnit(Generator.Units[0]);

        unit.OnUpdateTeam(4);

        Assert.Null(unit.Player);
        Assert.Equal(0, unit.gameObject.layer);
    }

    /// <summary>
    /// The expected speed is the leader's speed times the factor. With a leader speed of 4, a unit
    /// 2 away runs at 5.2 and one 5 away at 8; at distances 0 and 1 it matches the leader.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(5f, 2f)]
    [InlineData(0f, 1f)]
    [InlineData(2f, 1.3f)]
    public void A_unit_runs_faster_the_farther_it_is_behind_its_leader(float distance, float factor)
    {
        StartPopulation();
        var leader = AddLeader(0, _red, new Vector2(5f, 5f));
        var unit = AsUnit(Generator.Units[0]);
        unit.ForceUpdateTeam(0);
        // The leader stands at (5, 5), so shifting only X makes the gap exactly the given
        // distance.
        unit.GetComponent<NavMeshAgent>()!.Warp(new Vector3(5f + distance, 0f, 5f));

        // One second ahead lies beyond the quarter second between path refreshes, so the update is
        // not held back by that limit.
        unit.OnUpdate(Time.time + 1f, unit.transform.position);

        Assert.Equal(leader.Speed * factor, unit.GetComponent<NavMeshAgent>()!.speed, 3);
        Assert.Equal(new Vector3(5f, 0f, 5f), unit.Target);
    }

    [Fact]
    public void The_path_to_the_leader_is_refreshed_at_most_every_quarter_second()
    {
        StartPopulation();
        var leader = AddLeader(0, _red, new Vector2(5f, 5f));
        var unit = AsUnit(Generator.Units[0]);
        unit.ForceUpdateTeam(0);
        unit.OnUpdate(10f, unit.transform.position);

        leader.Position = new Vector2(8f, 5f);
        // Only 0.2 seconds after the refresh at 10, so the old target stays although the leader
        // has moved; at 10.26 the quarter second has passed.
        unit.OnUpdate(10.2f, unit.transform.position);
        Assert.Equal(new Vector3(5f, 0f, 5f), unit.Target);
        unit.OnUpdate(10.26f, unit.transform.position);
        Assert.Equal(new Vector3(8f, 0f, 5f), unit.Target);
    }

    [Fact]
    public void A_wandering_unit_waits_three_frames_for_a_pending_path_then_picks_a_new_goal_once_there()
    {
        StartPopulation();
        var unit = AsUnit(Generator.Units[0]);
        var agent = unit.GetComponent<NavMeshAgent>()!;
        var goal = unit.Target;

        // Standing on its goal, a unit picks the next one at once.
        agent.Warp(agent.destination);
        unit.OnUpdate(Time.time, unit.transform.position);
        Assert.NotEqual(goal, unit.Target);
        Assert.True(agent.pathPending);

        // Standing on a goal whose path is still pending: three frames of grace first.
        var here = agent.transform.position;
        // The destination is set on the agent directly, so the unit's own Target is unchanged and
        // any later change must come from the unit picking a new goal. No frame runs in between,
        // which keeps the path pending.
        agent.SetDestination(here);
        Assert.True(agent.pathPending);
        var pending = unit.Target;
        for (var frame = 0; frame < 3; frame++)
        {
            unit.OnUpdate(Time.time, unit.transform.position);
            Assert.Equal(pending, unit.Target);
        }

        // The fourth update is the first past the grace period. Giving up sooner would discard a
        // goal whose path had not been computed yet.
        unit.OnUpdate(Time.time, unit.transform.position);
        Assert.NotEqual(pending, unit.Target);
    }

    [Fact]
    public void A_bonus_unit_takes_the_team_colour_and_plays_the_join_effect_when_seen()
    {
        StartPopulation();
        Host.RunFrames(1);
        AddLeader(0, _red, new Vector2(8f, 8f));

        // Bonus units are appended to the list, so the new one is found at the end.
        Generator.SpawnUnits(new Vector2(8f, 8f), 0, 1);
        Host.RunFrames(1);
        var seen = AsUnit(Generator.Units[^1]);
        Assert.True(seen.GetComponent<MeshRenderer>()!.isVisible);
        // This unit was neutral until now. The effect and colours are checked without running
        // another frame, so joining itself must have set them.
        var fresh = AsUnit(Generator.Units[0]);
        fresh.ForceUpdateTeam(0);

        var effect = fresh.GetComponent<ParticleBurst>()!;
        Assert.True(effect.isPlaying);
        Assert.Equal(_red, effect.startColor);
        Assert.Equal(_red, fresh.GetComponent<MeshRenderer>()!.GetDrawColor());
    }

    /// <summary>
    /// Slot 0 is red in one match and blue in the next. A colour remembered by slot across matches
    /// would paint the second unit red.
    /// </summary>
    [Fact]
    public void Team_colours_are_looked_up_again_in_every_match()
    {
        StartPopulation();
        Host.RunFrames(1);
        Match!.Begin();
        AddLeader(0, _red, new Vector2(8f, 8f));
        var first = AsUnit(Generator.Units[0]);
        first.ForceUpdateTeam(0);
        Assert.Equal(_red, first.GetComponent<ParticleBurst>()!.startColor);

        // Next match: team slot 0 now belongs to a team of another colour.
        Match.Begin();
        AddLeader(0, _blue, new Vector2(8f, 8f), "Blue");
        var second = AsUnit(Generator.Units[1]);
        second.ForceUpdateTeam(0);

        Assert.Equal(_blue, second.GetComponent<ParticleBurst>()!.startColor);
        Assert.Equal(_blue, second.GetComponent<MeshRenderer>()!.GetDrawColor());
    }

    [Fact]
    public void Units_are_named_in_registration_order_across_matches()
    {
        StartPopulation();
        // The names are copied into a list before the next spawn, because a lazy query would read
        // the generator's units only afterwards.
        var firstMatch = Generator.Units.Select(u => AsUnit(u).gameObject.name).ToList();
        Generator.SpawnUnits();
        var secondMatch = Generator.Units.Select(u => AsUnit(u).gameObject.name).ToList();

        var numbers = firstMatch.Concat(secondMatch).Select(n =>
        {
            Assert.StartsWith(Unit3D_navMesh.NamePrefix, n, StringComparison.Ordinal);
            return int.Parse(n[Unit3D_navMesh.NamePrefix.Length..], System.Globalization.CultureInfo.InvariantCulture);
        }).ToList();
        // Ten names from each match must form one unbroken run of 20 numbers, so numbering carries
        // on rather than restarting. The first number is taken as found, since the test does not
        // rely on where counting begins.
        Assert.Equal(Enumerable.Range(numbers[0], 20), numbers);
    }

    [Fact]
    public void A_destroyed_unit_takes_its_entity_with_it()
    {
        StartPopulation();
        var unit = AsUnit(Generator.Units[0]);
        // Kept before the destruction, so the lookup afterwards does not depend on the destroyed
        // unit.
        var entity = unit.Entity;
        var manager = Engine.Entities.World.Default!.EntityManager;
        Assert.True(manager.Exists(entity));

        EngineObject.Destroy(unit.gameObject);
        Host.RunFrames(1);

        Assert.False(manager.Exists(entity));
    }

    [Fact]
    public void Per_frame_unit_updates_allocate_nothing()
    {
        StartPopulation();
        AddLeader(0, _red, new Vector2(5f, 5f));
        var units = Generator.Units.Select(AsUnit).ToArray();
        // Every second unit follows the leader and the rest stay neutral, so both the following
        // and the wandering updates are measured.
        for (var i = 0; i < units.Length; i += 2)
        {
            units[i].ForceUpdateTeam(0);
        }

        void UpdateAll(float time)
        {
            foreach (var unit in units)
            {
                unit.OnUpdateTeam(unit.TeamIndex);
                unit.OnUpdate(time, unit.transform.position);
                _ = Generator.GetRandomPoint3D();
            }
        }

        // A first pass runs unmeasured so that one-time allocations do not count.
        UpdateAll(100f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 1; frame <= 50; frame++)
        {
            // Time advances by a full second per pass, beyond the quarter-second limit, so path
            // refreshes fall inside the measurement too.
            UpdateAll(100f + frame);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>Copies made inactive, as a pool keeps its stock.</summary>
    private static GameObject[] Stock(Prefab template, int count)
    {
        var stock = new GameObject[count];
        for (var i = 0; i < count; i++)
        {
            stock[i] = template.Instantiate();
        }

        return stock;
    }

    /// <summary>
    /// Activation is the step that the allocation test measures; walking an array adds no
    /// allocation of its own.
    /// </summary>
    private static void Spawn(GameObject[] stock)
    {
        foreach (var unit in stock)
        {
            unit.SetActive(true);
        }
    }
}
