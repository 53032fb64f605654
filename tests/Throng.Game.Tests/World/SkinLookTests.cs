/*
 * Checks how a skin's look, read as JSON by SkinsContent.Parse, turns into a prefab with a body,
 * an animator and separate part meshes. One test runs over the shipped skins.json, and the others
 * feed small inline packs that isolate scaling and error reporting. All go through the same
 * parser, and the first two then instantiate the prefab and inspect its renderers.
 */
using Throng.Engine.Rendering;
using Throng.Game.World;

namespace Throng.Game.Tests.World;

public sealed class SkinLookTests : CleanStateTest
{
    [Fact]
    public void EveryShippedSkinDressesItsLeaderInPartsNoOtherSkinWears()
    {
        var pack = SkinsContent.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Content", "skins.json")));
        var outfits = new List<string>();
        foreach (var skin in pack.Skins)
        {
            var leader = skin.Prefab!.Instantiate();
            var body = leader.GetComponentInChildren<SkinnedMeshRenderer>();
            Assert.NotNull(body);
            Assert.NotNull(leader.GetComponent<Animator>());
            var parts = leader.GetComponentsInChildren<MeshRenderer>();
            Assert.NotEmpty(parts);
            // Position is left out of this signature, so two skins whose parts differ only in
            // placement would count as the same outfit.
            outfits.Add(string.Join(";", parts.Select(p => $"{p.name}:{p.mesh}:{p.GetDrawColor().ToHtml()}:{p.transform.lossyScale}")));
        }

        // Whole outfits are compared: a single part may recur as long as the full joined strings
        // differ.
        Assert.Equal(outfits.Count, outfits.Distinct().Count());
    }

    [Fact]
    public void APartKeepsItsSizeOnAStretchedBodyAndSitsWhereTheBodyPutsIt()
    {
        var pack = SkinsContent.Parse("""
            { "skins": [ { "name": "Tall", "look": { "body": [1, 2, 1], "parts": [ { "name": "Hat", "mesh": "Box", "at": [0, 1, 0], "size": [0.4, 0.2, 0.4], "color": "#FF0000" } ] } } ] }
            """);

        var hat = pack.Skins[0].Prefab!.Instantiate().GetComponentInChildren<MeshRenderer>()!;

        // The body is stretched to 2 in Y, yet the hat stays 0.2 high, so the stretch must be
        // cancelled in the part's own scale.
        Assert.Equal(new System.Numerics.Vector3(0.4f, 0.2f, 0.4f), hat.transform.lossyScale);
        // Position does follow the stretch: 1 up on a body scaled by 2 gives a height of 2.
        Assert.Equal(2f, hat.transform.position.Y, 4);
        Assert.Equal(new Color(1f, 0f, 0f), hat.GetDrawColor());
    }

    [Theory]
    [InlineData("""{ "name": "Hat", "mesh": "Teapot", "at": [0, 1, 0], "size": [1, 1, 1], "color": "#FF0000" }""", "\"Teapot\" is not a mesh")]
    [InlineData("""{ "name": "Hat", "mesh": "Box", "at": [0, 1, 0], "size": [1, 1, 1], "color": "reddish" }""", "\"reddish\" is not a colour")]
    [InlineData("""{ "name": "Hat", "mesh": "Box", "at": [0, 1], "size": [1, 1, 1], "color": "#FF0000" }""", "three numbers")]
    public void AMalformedPartIsReportedWithWhatIsWrong(string part, string message)
    {
        var json = $$"""{ "skins": [ { "name": "Odd", "look": { "parts": [ {{part}} ] } } ] }""";

        var error = Assert.Throws<FormatException>(() => SkinsContent.Parse(json));

        Assert.Contains(message, error.Message);
    }
}
