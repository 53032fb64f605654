/*
 * Guards the team colours and names loaded from Content/teams.json, and the way start-up fails
 * when content is damaged or absent. The colour test passes each colour through a vision matrix in
 * linear RGB, converts the result to CIELAB and measures the distance of each pair. The failure
 * tests plant bad text in Resources or point ContentRoot at an incomplete folder, then check the
 * returned reason. Since that state is static, it is reset before and after each test.
 */
using System.Numerics;
using Throng.Game.Scenes;
using Throng.Game.World;

namespace Throng.Game.Tests.World;

public sealed class TeamsContentTests : IDisposable
{
    // Below about this CIELAB distance two flat colours start to read as one at a glance.
    private const double MinimumDistance = 15;

    /// <summary>
    /// xUnit builds a new instance for each test case, so this runs before every theory row as
    /// well.
    /// </summary>
    public TeamsContentTests() => StaticState.ResetAll();

    /// <summary>Full-strength colour-vision deficiency in linear RGB (Machado, Oliveira and Fernandes 2009).</summary>
    public static TheoryData<string, float[]> Visions => new()
    {
        { "typical", [1, 0, 0, 0, 1, 0, 0, 0, 1] },
        { "protanopia", [0.152286f, 1.052583f, -0.204868f, 0.114503f, 0.786281f, 0.099216f, -0.003882f, -0.048116f, 1.051998f] },
        { "deuteranopia", [0.367322f, 0.860646f, -0.227968f, 0.280085f, 0.672501f, 0.047413f, -0.011820f, 0.042940f, 0.968881f] },
        { "tritanopia", [1.255528f, -0.076749f, -0.178779f, -0.078411f, 0.930809f, 0.147602f, 0.004733f, 0.691367f, 0.303900f] },
    };

    public void Dispose() => StaticState.ResetAll();

    [Theory]
    [MemberData(nameof(Visions))]
    public void ShippedTeamsAndTheNeutralGreyStayApart(string vision, float[] matrix)
    {
        var pack = TeamsContent.Pack;
        var teams = pack.CreateTeams();

        Assert.Equal(6, teams.Length);
        Assert.Equal(6, teams.Select(t => t.Name).Distinct().Count());
        // Neutral is appended so that it is compared with each team too. Unit and player colours
        // are checked as two separate sets, so a unit colour may lie close to a player colour.
        AssertApart(vision, matrix, [.. teams.Select(t => t.UnitColor), pack.Neutral]);
        AssertApart(vision, matrix, [.. teams.Select(t => t.PlayerColor), pack.Neutral]);
    }

    [Fact]
    public void EachCallGivesFreshTeamsSoRenamingOneLeavesTheConfiguredNames()
    {
        var pack = TeamsContent.Pack;
        var first = pack.CreateTeams();

        first[0].UpdateName("Somebody");

        Assert.NotEqual("Somebody", pack[0].Name);
        // A new call must still give the configured name, which fails if CreateTeams hands out
        // shared Team objects.
        Assert.Equal(pack[0].Name, pack.CreateTeams()[0].Name);
        Assert.Equal(pack[0].UnitColor, first[0].UnitColor);
    }

    /// <summary>
    /// Rows that expect only the common prefix fail inside JSON reading, where the rest of the
    /// message is not pinned; the others must name the exact rule broken.
    /// </summary>
    [Theory]
    [InlineData("{ \"teams\": [", "Content/teams.json is malformed: ")]
    [InlineData("{ \"neutral\": \"#C8C8C8\", \"teams\": [] }", "Content/teams.json is malformed: there are no teams")]
    [InlineData("{ \"neutral\": \"grey\", \"teams\": [ { \"name\": \"A\", \"playerColor\": \"#000000\", \"unitColor\": \"#000000\" } ] }", "Content/teams.json is malformed: neutral \"grey\" is not a colour")]
    [InlineData("{ \"neutral\": \"#C8C8C8\", \"teams\": [ { \"name\": \"A\", \"unitColor\": \"#000000\" } ] }", "Content/teams.json is malformed: ")]
    [InlineData("{ \"neutral\": \"#C8C8C8\", \"teams\": [ { \"name\": \"A\", \"playerColor\": \"#000000\", \"unitColor\": \"#000000\" }, { \"name\": \"A\", \"playerColor\": \"#FFFFFF\", \"unitColor\": \"#FFFFFF\" } ] }", "Content/teams.json is malformed: two teams are called \"A\"")]
    public void ADamagedFileIsLoggedAndInstallsNothing(string json, string reason)
    {
        var sink = new CapturingLogSink();
        Log.AddSink(sink);
        // The damaged text is registered under the name Install reads, so it has to be in place
        // before the call.
        Resources.Register(TeamsContent.ResourceName, new TextAsset(TeamsContent.ResourceName, json));

        Assert.False(TeamsContent.Install(out var error));

        Assert.StartsWith(reason, error);
        Assert.Equal($"TeamsContent::Install() Error, {error}", Assert.Single(sink.Errors));
        // A failed install must leave no pack behind for later loads to pick up.
        Assert.Null(Resources.Load<TeamsPack>(TeamsContent.PackResource));
    }

    [Theory]
    [InlineData("teams.json", "Content/teams.json is missing")]
    [InlineData("units.json", "Content/units.json is missing")]
    public void StartUpWithoutATeamsOrUnitsFileFailsWithTheReasonInsteadOfCrashing(string missing, string reason)
    {
        using var folder = new TempDataFolder();
        // The other content files are copied unchanged, so the deleted one is the sole cause of
        // failure.
        foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Content"), "*.json"))
        {
            File.Copy(file, Path.Combine(folder.Path, Path.GetFileName(file)));
        }

        File.Delete(Path.Combine(folder.Path, missing));
        Resources.ContentRoot = folder.Path;

        Assert.False(GameBootstrap.Install(out var error));
        Assert.Equal(reason, error);
    }

    private static void AssertApart(string vision, float[] matrix, Color[] colors)
    {
        var seen = colors.Select(c => Lab(Simulate(c, matrix))).ToArray();
        for (var i = 0; i < seen.Length; i++)
        {
            // Starting at i + 1 visits each pair once: six teams and the neutral colour make 21
            // pairs.
            for (var j = i + 1; j < seen.Length; j++)
            {
                var distance = Vector3.Distance(seen[i], seen[j]);
                Assert.True(distance >= MinimumDistance, $"{vision}: {colors[i].ToHtml()} and {colors[j].ToHtml()} are only {distance:F1} apart");
            }
        }
    }

    /// <summary>
    /// The matrix is stored row by row and applies to linear light, so channels are decoded first.
    /// Clamping is needed because rows can leave the 0 to 1 range: pure blue under protanopia gives
    /// red -0.204868, which becomes 0, and blue 1.051998, which becomes 1.
    /// </summary>
    private static Vector3 Simulate(Color c, float[] m)
    {
        var r = Linear(c.r);
        var g = Linear(c.g);
        var b = Linear(c.b);
        return Vector3.Clamp(new Vector3((m[0] * r) + (m[1] * g) + (m[2] * b), (m[3] * r) + (m[4] * g) + (m[5] * b), (m[6] * r) + (m[7] * g) + (m[8] * b)), Vector3.Zero, Vector3.One);
    }

    /// <summary>
    /// Decodes an sRGB channel to linear light; 0.5 becomes about 0.214.
    /// </summary>
    private static float Linear(float channel) => channel <= 0.04045f ? channel / 12.92f : MathF.Pow((channel + 0.055f) / 1.055f, 2.4f);

    /// <summary>
    /// Goes from linear RGB to XYZ, scaled so that white is about 1 on each axis, and then to
    /// CIELAB. White gives a lightness of 100 with both colour axes near 0.
    /// </summary>
    private static Vector3 Lab(Vector3 rgb)
    {
        var x = ((0.4124f * rgb.X) + (0.3576f * rgb.Y) + (0.1805f * rgb.Z)) / 0.95047f;
        var y = (0.2126f * rgb.X) + (0.7152f * rgb.Y) + (0.0722f * rgb.Z);
        var z = ((0.0193f * rgb.X) + (0.1192f * rgb.Y) + (0.9505f * rgb.Z)) / 1.08883f;
        // The straight segment replaces the cube root near zero; F(0) is 16/116, which makes the
        // lightness of black exactly 0.
        static float F(float t) => t > 0.008856f ? MathF.Cbrt(t) : (7.787f * t) + (16f / 116f);
        return new Vector3((116f * F(y)) - 16f, 500f * (F(x) - F(y)), 200f * (F(y) - F(z)));
    }
}
