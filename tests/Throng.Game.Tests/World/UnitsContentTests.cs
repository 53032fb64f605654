/*
 * Checks that the numbers in the units content file reach the unit built from them, and that a
 * damaged file installs nothing. One test parses a literal and builds a unit template straight
 * from it; another compares the shipped content with a unit and a town; the last registers broken
 * text as a resource and runs the installer. Resources, log sinks and installed settings are
 * shared static state, so the class resets that state around each test.
 */
using Throng.Engine.Navigation;
using Throng.Engine.Rendering;
using Throng.Game.World;

namespace Throng.Game.Tests.World;

public sealed class UnitsContentTests : IDisposable
{
    // Every value different, so a value landing in the wrong field shows.
    private const string Distinct = """
        {
          "speed": 1.5, "acceleration": 2.5, "angularSpeed": 3.5, "stoppingDistance": 4.5, "radius": 0.25,
          "recruitRadius": 6.5, "joinBurstCount": 7, "joinBurstLifetime": 8.5, "walkClipSeconds": 9.5, "runClipSeconds": 10.5
        }
        """;

    /// <summary>
    /// xUnit builds a new instance for each test and each data row, so the reset here and the one
    /// in Dispose bracket every row.
    /// </summary>
    public UnitsContentTests() => StaticState.ResetAll();

    public void Dispose() => StaticState.ResetAll();

    [Fact]
    public void EveryValueReachesItsPlaceOnTheUnit()
    {
        var unit = UnitTemplate.Create(UnitsContent.Parse(Distinct), new Color(0.1f, 0.2f, 0.3f)).Instantiate();

        var agent = unit.GetComponent<NavMeshAgent>()!;
        Assert.Equal((1.5f, 2.5f, 3.5f, 4.5f, 0.25f), (agent.speed, agent.acceleration, agent.angularSpeed, agent.stoppingDistance, agent.radius));
        var burst = unit.GetComponent<ParticleBurst>()!;
        Assert.Equal((7, 8.5f), (burst.burstCount, burst.startLifetime));
        var clips = unit.GetComponent<VertexAnimation>()!.clips;
        Assert.Equal([(UnitTemplate.WalkClip, 9.5f), (UnitTemplate.RunClip, 10.5f)], clips.Select(c => (c.name, c.length)));
        var body = unit.GetComponent<Unit3D_navMesh>()!;
        // The file's speed feeds two places, the agent above and BaseSpeed here, while
        // recruitRadius (6.5) becomes ColliderRadius and stays apart from the agent's own radius
        // of 0.25.
        Assert.Equal((1.5f, 6.5f), (body.BaseSpeed, body.ColliderRadius));
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f), unit.GetComponent<MeshRenderer>()!.GetDrawColor());
    }

    [Fact]
    public void TheShippedUnitIsGreyAsTheTeamsFileSaysAndTheTownKeepsItsBodyOffTheWalls()
    {
        var unit = UnitTemplate.Create().Instantiate();
        var town = TownBuilder.Build(new TownLayout { MaxX = 10f, MaxY = 10f });

        Assert.Equal(TeamsContent.Pack.Neutral, unit.GetComponent<MeshRenderer>()!.GetDrawColor());
        Assert.Equal(UnitsContent.Settings.Speed, unit.GetComponent<NavMeshAgent>()!.speed);
        Assert.Equal(UnitsContent.Settings.Radius, town.Surface.BuildInput!.AgentRadius);
    }

    [Theory]
    [InlineData("\"speed\": 1.5,", "", "Content/units.json is malformed: ")]
    [InlineData("\"speed\": 1.5,", "\"speed\": 0,", "Content/units.json is malformed: speed must be above zero")]
    [InlineData("\"joinBurstCount\": 7,", "\"joinBurstCount\": -1,", "Content/units.json is malformed: joinBurstCount must be above zero")]
    [InlineData("\"speed\": 1.5,", "\"speed\": 1.5, \"sped\": 2,", "Content/units.json is malformed: ")]
    [InlineData("\"speed\": 1.5,", "\"speed\": \"fast\",", "Content/units.json is malformed: ")]
    public void ADamagedFileIsLoggedAndInstallsNothing(string replace, string with, string reason)
    {
        var sink = new CapturingLogSink();
        Log.AddSink(sink);
        // Replace returns the text unchanged when the search string is not found. A row whose
        // first argument no longer matches Distinct would therefore register a valid file and fail
        // on the Install check below.
        Resources.Register(UnitsContent.ResourceName, new TextAsset(UnitsContent.ResourceName, Distinct.Replace(replace, with, StringComparison.Ordinal)));

        Assert.False(UnitsContent.Install(out var error));

        // Only the start is compared: rows that end at "malformed: " leave the rest of the message
        // open, while the range rows also pin the field's name.
        Assert.StartsWith(reason, error);
        Assert.Equal($"UnitsContent::Install() Error, {error}", Assert.Single(sink.Errors));
        Assert.Null(Resources.Load<UnitSettings>(UnitsContent.SettingsResource));
    }
}
