/*
 * Checks that leader settings parsed from JSON reach the leaders built from skins, and that bad
 * settings are refused. The first test registers the parsed settings as a resource, then
 * instantiates a leader from each skin in the shipped skins.json; the second spoils one entry at a
 * time.
 */
using Throng.Engine.Navigation;
using Throng.Game.SceneObjects;
using Throng.Game.World;

namespace Throng.Game.Tests.World;

public sealed class LeadersContentTests : CleanStateTest
{
    // Every value different, so a value landing in the wrong field shows.
    private const string Distinct = """
        { "speed": 1.5, "acceleration": 2.5, "angularSpeed": 3.5, "stoppingDistance": 4.5, "radius": 0.25, "recruitRadius": 6.5 }
        """;

    [Fact]
    public void Every_value_reaches_its_place_on_each_skins_leader_and_its_units_never_push_it()
    {
        // Registered before the skins are parsed and instantiated, so that the leaders are built
        // with these values.
        Resources.Register(LeadersContent.SettingsResource, LeadersContent.Parse(Distinct));
        var pack = SkinsContent.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Content", "skins.json")));

        Assert.All(pack.Skins, skin =>
        {
            var leader = skin.Prefab!.Instantiate();
            var agent = leader.GetComponent<NavMeshAgent>()!;
            Assert.Equal((1.5f, 2.5f, 3.5f, 4.5f, 0.25f), (agent.speed, agent.acceleration, agent.angularSpeed, agent.stoppingDistance, agent.radius));
            // In navigation avoidance a lower number means higher priority, so agents with larger
            // numbers give way to the leader.
            Assert.Equal(0, agent.avoidancePriority);
            var body = leader.GetComponent<Player3D_navMesh>()!;
            Assert.Equal((1.5f, 6.5f), (body.Speed, body.ColliderRadius));
            Assert.Equal(SkinsContent.LeaderConversionTag, leader.GetComponent<FastConvertToEntity>()!.ConversionTag);
        });
    }

    [Theory]
    [InlineData("\"speed\": 1.5", "\"speed\": 0", "speed must be above zero")]
    [InlineData("\"recruitRadius\": 6.5", "\"recruitRadius\": -1", "recruitRadius must be above zero")]
    [InlineData("\"radius\": 0.25", "\"radious\": 0.25", "radious")]
    public void A_bad_value_is_refused_with_its_name(string good, string bad, string message)
    {
        // The replaced text must match Distinct to the space; otherwise nothing changes, parsing
        // succeeds and the test fails for lack of an error.
        var error = Record.Exception(() => LeadersContent.Parse(Distinct.Replace(good, bad, StringComparison.Ordinal)));

        Assert.Contains(message, error!.Message, StringComparison.Ordinal);
    }
}
