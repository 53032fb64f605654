/*
 * Runs the whole game through its launcher with the world scene and checks the JSON report it
 * writes. The first test compares the report with the generator module, which can still be queried
 * after the run, and looks at how the goals are spread. The second asks for an explicit number of
 * units and expects that number in the report.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Throng.Engine.Navigation;
using Throng.Game.DevTools;
using Throng.Game.Launch;
using Throng.Game.World;

namespace Throng.Game.Tests.World;

public sealed class WorldSceneRunTests : CleanStateTest
{
    [Fact]
    public void The_world_scene_fills_the_town_with_neutral_units_that_wander_and_stay_on_the_mesh()
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var options = new LaunchOptions { Frames = 600, Report = true, DataDir = Folder.Path, Scene = WorldScene.Name };

        Assert.Equal(0, GameLauncher.Run(options, output, errors));

        var report = JsonNode.Parse(output.ToString())!.AsObject();
        Assert.Equal("world", report["scenes"]![1]!.GetValue<string>());
        Assert.True(report["navmesh"]!["polygons"]!.GetValue<int>() > 0);
        var generator = Game.Core.App.GetModule<IWorldGenerator>()!;
        // Read from the generator itself, so changing the configured start count does not break
        // the test.
        var start = ((WorldGenerator)generator)._spawnStartCount;
        var units = report[UnitsReport.Section]!.AsObject();
        Assert.Equal(start, units["neutral"]!.GetValue<int>());
        // A second entry would mean that some units had joined a team, though this run should
        // leave them neutral.
        Assert.Single(units);
        var motion = report[UnitsReport.MotionSection]!;
        Assert.Equal(start, motion["alive"]!.GetValue<int>());
        Assert.Equal(start, motion["onMesh"]!.GetValue<int>());
        // A tenth may stand still, for instance units waiting at a goal. The bound uses integer
        // division, so 255 units would need 229 movers.
        Assert.InRange(motion["moved"]!.GetValue<int>(), start * 9 / 10, start);
        Assert.DoesNotContain("[Error]", errors.ToString());

        // The goals are spread over the town, not heaped in one place.
        var targets = generator.Units.Select(u => ((Unit3D_navMesh)u).Target).ToList();
        var bounds = NavMeshSurface.ActiveMesh!.Bounds;
        var centre = new Vector3((bounds.Min.X + bounds.Max.X) * 0.5f, 0f, (bounds.Min.Z + bounds.Max.Z) * 0.5f);
        // Goals in two opposite quarters, measured from the mesh's centre, rule out a heap in one
        // corner.
        Assert.Contains(targets, t => t.X < centre.X && t.Z < centre.Z);
        Assert.Contains(targets, t => t.X > centre.X && t.Z > centre.Z);
    }

    [Fact]
    public void A_unit_count_for_the_world_scene_overrides_the_start_count_past_the_pool_and_the_cap()
    {
        var output = new StringWriter();
        // Past the world scene's pool of a few hundred and the record's cap of 1,200.
        const int count = 2050;
        var options = new LaunchOptions { Frames = 90, Report = true, DataDir = Folder.Path, Scene = WorldScene.Name, WorldUnits = count };

        Assert.Equal(0, GameLauncher.Run(options, output, TextWriter.Null));

        var report = JsonNode.Parse(output.ToString())!.AsObject();
        // Each requested unit must be present, so neither the pool size nor the cap may cut the
        // number.
        Assert.Equal(count, report[UnitsReport.Section]!["neutral"]!.GetValue<int>());
        var motion = report[UnitsReport.MotionSection]!;
        Assert.Equal(count, motion["onMesh"]!.GetValue<int>());
        // For 2050 units at least 1845 must have moved within the 90 frames.
        Assert.InRange(motion["moved"]!.GetValue<int>(), count * 9 / 10, count);
    }
}
