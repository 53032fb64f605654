/*
 * Exercises the world generator on the small map of the base class: the starting population, the
 * timed waves, bonus units, and the points it draws from the navigation mesh. Most tests call
 * StartPopulation, then start the match and step the host by frames, where 60 frames stand for a
 * second. The expected counts follow from the base defaults: 10 units at the start, waves of 5, a
 * cap of 12 and pauses of 3 to 6 seconds. Tests shorten the Units list directly to make room for a
 * wave.
 */
using System.Numerics;
using Throng.Engine.Entities;
using Throng.Game.Core;
using Throng.Game.World;

namespace Throng.Game.Tests.World;

public sealed class WorldGeneratorTests : WorldTestBase
{
    [Fact]
    public void Start_of_ten_with_a_cap_of_twelve_takes_two_in_the_first_wave_and_none_after()
    {
        StartPopulation();
        Assert.Equal(10, Generator.Units.Count);
        Assert.All(Generator.Units, u => Assert.Equal(TeamTagComponent.Neutral, u.TeamIndex));

        Match!.Begin();
        Host.RunFrames(1);
        // A full wave would give 10 + 5 = 15, so the cap cuts it to 2.
        Assert.Equal(12, Generator.Units.Count);

        // Fifteen seconds outlast two of the longest pauses, so further waves fall due and must
        // add nothing.
        Host.RunFrames(60 * 15);
        Assert.Equal(12, Generator.Units.Count);
        Assert.Equal(12, Generator.Units.Distinct().Count());
    }

    [Fact]
    public void No_wave_comes_while_the_match_is_not_active_and_the_first_comes_with_it()
    {
        StartPopulation();
        // Leaves 5 units, well below the cap, so only the inactive match can hold a wave back
        // during the next ten seconds.
        Generator.Units.RemoveRange(5, 5);
        Host.RunFrames(60 * 10);
        Assert.Equal(5, Generator.Units.Count);

        Match!.Begin();
        Host.RunFrames(1);
        Assert.Equal(10, Generator.Units.Count);

        // With 10 units there is still room for 2, so a count that stays at 10 shows the ended
        // match stopping the waves, not the cap.
        Match.End();
        Host.RunFrames(60 * 10);
        Assert.Equal(10, Generator.Units.Count);
    }

    [Fact]
    public void Waves_follow_the_drawn_pauses_and_stop_while_the_module_is_disabled()
    {
        StartPopulation();
        // Leaves 2, so that two whole waves fit exactly: 2 + 5 = 7, then 7 + 5 = 12.
        Generator.Units.RemoveRange(2, 8);
        Match!.Begin();
        Host.RunFrames(1);
        Assert.Equal(7, Generator.Units.Count);

        // A pause is at least three seconds.
        Host.RunFrames(60 * 2);
        Assert.Equal(7, Generator.Units.Count);
        // Together with the 120 frames above this makes 362, just past the longest pause of 6
        // seconds. If short pauses bring a third wave into the window, the cap keeps the count at
        // 12.
        Host.RunFrames((60 * 4) + 2);
        Assert.Equal(12, Generator.Units.Count);

        Generator.Units.RemoveRange(2, 10);
        Generator.SetEnable(false);
        // Seven seconds exceed the longest pause, so a wave is due by the time the module is
        // enabled again and must come on the next frame, without a fresh pause.
        Host.RunFrames(60 * 7);
        Assert.Equal(2, Generator.Units.Count);
        Generator.SetEnable(true);
        Host.RunFrames(1);
        Assert.Equal(7, Generator.Units.Count);
    }

    [Fact]
    public void Completes_only_once_the_unit_pool_is_there()
    {
        // The base constructor has set everything up, but no frame has run yet, so initialisation
        // is still pending; the two frames below finish it. StartPopulation relies on the same two
        // frames.
        Assert.True(Generator.CompareStatus(ModuleStatus.ProcessingInitialize));
        Host.RunFrames(2);
        Assert.Equal(ModuleStatus.Enable | ModuleStatus.CompleteInitialize, Generator.Status);
    }

    [Fact]
    public void Units_are_placed_under_the_map_zone_and_registered_as_neutral_entities()
    {
        StartPopulation();
        // The longer name is needed because a bare World here resolves to the namespace
        // Throng.Game.Tests.World.
        var manager = Engine.Entities.World.Default!.EntityManager;
        foreach (var unit in Generator.Units.Select(AsUnit))
        {
            Assert.Same(MapZone.transform, unit.transform.parent);
            Assert.True(unit.gameObject.activeInHierarchy);
            Assert.Equal(TeamTagComponent.Neutral, manager.GetSharedComponent<TeamTagComponent>(unit.Entity).Team);
            // The component holds the squared recruit radius, so anything comparing against it
            // must use squared distances.
            Assert.Equal(UnitsContent.Settings.RecruitRadius * UnitsContent.Settings.RecruitRadius, manager.GetComponent<ColliderComponent>(unit.Entity).Radius, 5);
            AssertWalkable(unit.transform.position);
        }
    }

    [Fact]
    public void Bonus_units_stand_near_the_point_belong_to_the_team_and_may_pass_the_cap()
    {
        StartPopulation();
        var point = new Vector2(8f, 8f);
        // The leader has to be registered before the spawn, since each bonus unit is expected to
        // hold it as its Player.
        var leader = AddLeader(2, new Color(1f, 0f, 0f), point);

        // Eight units for team 2 bring the total to 10 + 8 = 18, past the cap of 12 that limits
        // the waves.
        Generator.SpawnUnits(point, 2, 8);

        Assert.Equal(18, Generator.Units.Count);
        // New units are appended to the list, so skipping the 10 starting ones leaves just the
        // bonus.
        var bonus = Generator.Units.Skip(10).Select(AsUnit).ToList();
        var manager = Engine.Entities.World.Default!.EntityManager;
        foreach (var unit in bonus)
        {
            // The disc around (8, 8) lies on open ground: the block's nearest corner, (12, 12), is
            // about 5.66 away.
            Assert.InRange(Vector2.Distance(unit.Position, point), 0f, 5.05f);
            Assert.InRange(Vector2.Distance(new Vector2(unit.Target.X, unit.Target.Z), point), 0f, 5.05f);
            Assert.Equal(2, unit.TeamIndex);
            Assert.Same(leader, unit.Player);
            Assert.Equal(2, manager.GetSharedComponent<TeamTagComponent>(unit.Entity).Team);
            AssertWalkable(unit.transform.position);
        }

        Assert.Equal(8, leader.Attached);
        Match!.Begin();
        Host.RunFrames(60 * 8);
        // Being over the cap neither lets a wave add units nor makes the generator remove any.
        Assert.Equal(18, Generator.Units.Count);

        // Back to the whole map once the bonus is placed.
        Assert.Contains(Enumerable.Range(0, 50).Select(_ => Generator.GetRandomPoint()), p => Vector2.Distance(p, point) > 6f);
    }

    [Fact]
    public void Random_points_lie_on_the_walkable_area_all_over_the_map()
    {
        StartPopulation();
        var points = Enumerable.Range(0, 400).Select(_ => Generator.GetRandomPoint3D()).ToList();
        points.ForEach(AssertWalkable);

        // Every quarter of the map gets some.
        Assert.All(new[] { (0f, 0f), (15f, 0f), (0f, 15f), (15f, 15f) }, q =>
            Assert.Contains(points, p => p.X >= q.Item1 && p.X < q.Item1 + 15f && p.Z >= q.Item2 && p.Z < q.Item2 + 15f));
        // The flat variant returns the ground plane, so its Y is the world's Z.
        var flat = Generator.GetRandomPoint();
        AssertWalkable(new Vector3(flat.X, 0f, flat.Y));
    }

    [Theory]
    [InlineData(15f, 0f, 15f)]
    [InlineData(3f, 0f, 27f)]
    [InlineData(-40f, 0f, 50f)]
    [InlineData(7f, 3f, 7f)]
    [InlineData(29.9f, 0f, 0.1f)]
    public void Position_on_map_is_always_walkable(float x, float y, float z)
    {
        // The rows cover the block's centre, the other area, a spot far outside the map, one 3
        // units above the ground, and one 0.1 from two edges.
        StartPopulation();
        var found = Generator.PositionOnMap(new Vector3(x, y, z));
        AssertWalkable(found);
        if (x is > 0f and < 30f && z is > 0f and < 12f)
        {
            // The strip with z below 12 lies clear of the block and the other area, so such a
            // point must come back with x and z exactly unchanged. That holds for (29.9, 0.1) too,
            // although it is nearer the edges than the agent radius of 0.3.
            Assert.Equal(new Vector2(x, z), new Vector2(found.X, found.Z));
        }
    }

    [Fact]
    public void Bind_world_follows_a_new_navigation_mesh()
    {
        StartPopulation();
        Engine.Entities.World.Default!.CompleteDependency();
        var old = GameObject.Find("NavMeshSurface")!;
        old.SetActive(false);
        var surfaceObject = new GameObject("Other surface");
        // Kept inactive until BuildInput is set, so the surface becomes active with its input
        // already in place.
        surfaceObject.SetActive(false);
        var input = new Engine.Navigation.NavMeshBuildInput { Boundary = Engine.Navigation.NavMeshBuildInput.Rectangle(new Vector2(100f, 100f), new Vector2(110f, 110f)) };
        surfaceObject.AddComponent<Engine.Navigation.NavMeshSurface>().BuildInput = input;
        surfaceObject.SetActive(true);

        // The new square, 100 to 110, shares no ground with the old map, so a single point drawn
        // from the former mesh would fail the range checks.
        Generator.BindWorld();

        Assert.All(Enumerable.Range(0, 50).Select(_ => Generator.GetRandomPoint()), p =>
        {
            Assert.InRange(p.X, 100f, 110f);
            Assert.InRange(p.Y, 100f, 110f);
        });
    }
}
