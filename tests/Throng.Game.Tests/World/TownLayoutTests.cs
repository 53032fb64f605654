using System.Numerics;
using Throng.Engine.Navigation;
using Throng.Game.World;

namespace Throng.Game.Tests.World;

public sealed class TownLayoutTests : CleanStateTest
{
    private static readonly string _sourceTown = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../src/Throng.Game", TownLayoutLoader.TownPath));

    [Fact]
    public void CheckedInTownIsWhatTheGeneratorMakes()
    {
        var generated = TownLayoutLoader.Serialize(TownLayoutGenerator.Generate(TownLayoutGenerator.TownSeed));

        // THRONG_REGENERATE_CITY=1 rewrites the file after a deliberate change to the generator.
        if (Environment.GetEnvironmentVariable("THRONG_REGENERATE_CITY") == "1")
        {
            File.WriteAllText(_sourceTown, generated);
        }

        Assert.Equal(generated, File.ReadAllText(_sourceTown));
    }

    [Fact]
    public void ShippedTownHasSpreadReachableSpawnPointsOnTheMesh()
    {
        var town = TownLayoutLoader.LoadTown();
        Assert.NotNull(town);
        var mesh = NavMeshBuilder.Build(town.ToNavMeshInput(0.5f));
        var path = new NavMeshPath();

        Assert.Equal(new NavMeshBounds(new Vector3(-79.5f, 0f, -79.5f), new Vector3(79.5f, 0f, 79.5f)), mesh.Bounds);
        Assert.True(town.Houses.Count > 100 && town.Plazas.Count >= 2 && town.Parks.Count >= 1);
        Assert.True(town.SpawnPoints.Count >= 6);
        foreach (var spawn in town.SpawnPoints)
        {
            var from = new Vector3(spawn.X, 0f, spawn.Y);
            Assert.Equal(from, mesh.FindNearestPoint(from, new Vector3(0.01f), 0, NavAreas.WalkableMask).Position);
            foreach (var other in town.SpawnPoints)
            {
                if (other != spawn)
                {
                    Assert.True(Vector2.Distance(new(spawn.X, spawn.Y), new(other.X, other.Y)) > 40f);
                    Assert.True(mesh.CalculatePath(from, new Vector3(other.X, 0f, other.Y), new Vector3(0.1f), NavAreas.WalkableMask, path));
                    Assert.Equal(NavPathStatus.Complete, path.Status);
                }
            }
        }
    }

    [Fact]
    public void StreetsBetweenBlocksStayWideEnough()
    {
        var town = TownLayoutGenerator.Generate(TownLayoutGenerator.TownSeed);
        var mesh = NavMeshBuilder.Build(town.ToNavMeshInput(0.5f));

        // An agent of radius 3 (a 6-unit street less a body each side) still crosses the map.
        foreach (var spawn in town.SpawnPoints)
        {
            var hit = mesh.FindNearestPoint(new Vector3(spawn.X, 0f, spawn.Y), new Vector3(2.4f), 0, NavAreas.WalkableMask);
            Assert.True(hit.Hit && hit.Distance < 1e-4f);
            foreach (var house in town.Houses)
            {
                var gap = MathF.Max(MathF.Abs(spawn.X - house.X) - (house.Width * 0.5f), MathF.Abs(spawn.Y - house.Y) - (house.Depth * 0.5f));
                Assert.True(gap >= 2.9f, $"spawn {spawn} is {gap} from {house}");
            }
        }
    }

    [Fact]
    public void TinyLayoutBecomesMeshInputWithGrownHousesAndShrunkEdge()
    {
        var layout = new TownLayout
        {
            MinX = 0f,
            MinY = 0f,
            MaxX = 20f,
            MaxY = 10f,
            Houses = [new TownFootprint(5f, 5f, 4f, 4f, 0f, 10f)],
            Props = [new TownFootprint(15f, 5f, 2f, 2f, 45f, 1f)],
        };
        var mesh = NavMeshBuilder.Build(layout.ToNavMeshInput(0.5f));

        var insideHouse = mesh.FindNearestPoint(new Vector3(5f, 0f, 6.9f), new Vector3(5f), 0, NavAreas.WalkableMask);
        var insideProp = mesh.FindNearestPoint(new Vector3(15f, 0f, 5f), new Vector3(5f), 0, NavAreas.WalkableMask);
        var pastEdge = mesh.FindNearestPoint(new Vector3(10f, 0f, -3f), new Vector3(5f), 0, NavAreas.WalkableMask);

        Assert.Equal(new Vector3(5f, 0f, 7.5f), insideHouse.Position);
        Assert.Equal(1.5f, Vector3.Distance(insideProp.Position, new Vector3(15f, 0f, 5f)), 3);
        Assert.Equal(new Vector3(10f, 0f, 0.5f), pastEdge.Position);
    }

    [Theory]
    [InlineData("{ not json", "TownLayoutLoader::Parse() Error, bad json in \"test\"")]
    [InlineData("{ \"MinX\": 5, \"MaxX\": 1, \"MaxY\": 3 }", "TownLayoutLoader::Parse() Error, \"test\" has no map zone")]
    [InlineData("{ \"MaxX\": 1, \"MaxY\": 3, \"Houses\": null }", "TownLayoutLoader::Parse() Error, \"test\" has an empty list")]
    public void DamagedLayoutsAreLoggedAndGiveNoLayout(string json, string message)
    {
        Assert.Null(TownLayoutLoader.Parse(json, "test"));

        Assert.StartsWith(message, Assert.Single(LogSink.Errors));
    }

    [Fact]
    public void MissingLayoutFileIsLoggedAndGivesNoLayout()
    {
        Assert.Null(TownLayoutLoader.Load("/nonexistent/town.json"));

        Assert.StartsWith("TownLayoutLoader::Load() Error, cannot read \"/nonexistent/town.json\"", Assert.Single(LogSink.Errors));
    }
}
