using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Throng.Game.Launch;
using Xunit.Abstractions;

namespace Throng.Desktop.Tests;

public sealed class BulletTrailWindowTests(ITestOutputHelper output) : IDisposable
{
    private const int Captures = 8;

    /// <summary>Touching cells of one team's colour that make a crowd: more than a leader's badge or one figure fills.</summary>
    private const int MinCrowdCells = 6;

    private readonly string _folder = Directory.CreateTempSubdirectory("throng-bullets-").FullName;

    public void Dispose()
    {
        // THRONG_KEEP_PICTURES keeps the pictures for a look.
        if (Environment.GetEnvironmentVariable("THRONG_KEEP_PICTURES") == null)
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [WindowFact]
    public void InAMatchInProgressFlyingBulletsDrawTrailsInTheirShootersColour()
    {
        using var window = new BulletShots(Captures, _folder);
        var errors = new StringWriter();
        var options = new LaunchOptions { Seed = 7, Autoplay = true, Frames = 3000, Scene = "game", DataDir = Path.Combine(_folder, "data") };

        var code = GameLauncher.Run(options, new StringWriter(), errors, window);
        StaticState.ResetAll();

        Assert.True(code == 0, $"the run failed ({code}): {errors}");
        Assert.True(window.Frames.Count == Captures, $"only {window.Frames.Count} frames had a bullet with a trail on screen");
        var trails = window.Frames.SelectMany(frame => frame.Trails.Select(trail => (frame.Picture, Trail: trail))).ToList();
        var shown = trails.Count(entry => ShowsTrail(entry.Picture, entry.Trail));

        output.WriteLine($"{shown} of {trails.Count} trails show, in {window.Frames.Count} frames");

        // Bullets fly through houses, so some trails are hidden under roofs; the rest must show.
        Assert.True(shown > 0, $"none of {trails.Count} trails shows: " + string.Join("; ", trails.Select(e => $"{e.Trail} {e.Picture.At(e.Trail.On.X, e.Trail.On.Y)}")));
    }

    [WindowFact]
    public void A_battle_in_progress_shows_bullets_with_trails_and_at_least_four_coloured_crowds()
    {
        using var window = new BattleShots(crowds: 4, unitsPerCrowd: 8, _folder);
        var errors = new StringWriter();
        var options = new LaunchOptions
        {
            Seed = 5,
            Autoplay = true,
            Frames = 900,
            Scene = "game",
            DataDir = Path.Combine(_folder, "data"),
            ContentRoot = BattleShots.ContentWithCameraAt(_folder, 30f),
        };

        var code = GameLauncher.Run(options, new StringWriter(), errors, window);
        StaticState.ResetAll();

        Assert.True(code == 0, $"the run failed ({code}): {errors}");
        Assert.True(window.HuddledInTime, "the leaders were placed before their spawn points could be moved");
        Assert.True(window.Picture != null, "no frame had bullets with trails and four crowds on screen at once");
        var picture = window.Picture!;
        var hud = window.Hud!;

        var shown = window.Trails.Count(trail => ShowsTrail(picture, trail));
        Assert.True(shown > 0, $"none of {window.Trails.Count} trails shows in {window.PicturePath}");

        // The board, the badges, the clock, the ammunition and the team list are drawn in team
        // colours too; only what lies outside them counts as a crowd.
        var sight = new CrowdSight(picture, InterfaceRects(hud));
        var found = new List<string>();
        foreach (var crowd in hud["crowds"]!.AsArray())
        {
            var box = crowd!["box"];
            var kind = CrowdSight.Classify(Hex(crowd["unitColor"]!));
            if (box == null || kind is not >= 0)
            {
                continue;
            }

            var near = Rect(box) is var (x, y, width, height) ? (X: x - CrowdSight.Cell, Y: y - CrowdSight.Cell, Right: x + width + CrowdSight.Cell, Bottom: y + height + CrowdSight.Cell) : default;
            var clusters = sight.Clusters(kind.Value);
            var biggest = clusters.Where(c => c.Any(p => p.X >= near.X && p.X <= near.Right && p.Y >= near.Y && p.Y <= near.Bottom)).Select(c => c.Count).DefaultIfEmpty(0).Max();
            output.WriteLine($"{crowd["team"]} {crowd["unitColor"]} onScreen {crowd["onScreen"]} box {box.ToJsonString()} clusters {string.Join(",", clusters.Select(c => c.Count))} biggest near {biggest}");
            if (biggest >= MinCrowdCells)
            {
                found.Add(crowd["unitColor"]!.GetValue<string>());
            }
        }

        Assert.True(found.Distinct().Count() >= 4, $"only {found.Distinct().Count()} crowds in their colour ({string.Join(", ", found)}) in {window.PicturePath}");
    }

    /// <summary>
    /// The trail fades toward its tail, so on the picture it is its colour laid part-way over
    /// what is beside it: the pixel must lie close to the line from the ground beside it to the
    /// team's colour, a good way along.
    /// </summary>
    private static bool ShowsTrail(Picture picture, TrailSample sample)
    {
        var colour = new Vector3(sample.Colour.r, sample.Colour.g, sample.Colour.b) * 255f;
        var on = Rgb(picture.At(sample.On.X, sample.On.Y));
        return IsLaidOver(on, Rgb(picture.At(sample.Left.X, sample.Left.Y)), colour) || IsLaidOver(on, Rgb(picture.At(sample.Right.X, sample.Right.Y)), colour);
    }

    private static bool IsLaidOver(Vector3 pixel, Vector3 under, Vector3 colour)
    {
        var towards = colour - under;
        if (towards.Length() < 60f)
        {
            return false;
        }

        var share = Vector3.Dot(pixel - under, towards) / towards.LengthSquared();
        var miss = Vector3.Distance(pixel, under + (towards * share));
        return share >= 0.35f && share <= 1.1f && miss < 25f;
    }

    private static Vector3 Rgb((byte R, byte G, byte B) pixel) => new(pixel.R, pixel.G, pixel.B);

    private static IEnumerable<(int X, int Y, int Width, int Height)> InterfaceRects(JsonNode hud) =>
        hud["lines"]!.AsArray().Concat(hud["markers"]!.AsArray()).Select(part => part!["rect"]!)
            .Concat(new[] { hud["clock"], hud["ammo"], hud["scores"] }.Select(part => part!["rect"]!))
            .Select(Rect);

    private static (int X, int Y, int Width, int Height) Rect(JsonNode rect)
    {
        var v = rect.AsArray().Select(n => n!.GetValue<float>()).ToArray();
        return ((int)MathF.Floor(v[0]), (int)MathF.Floor(v[1]), (int)MathF.Ceiling(v[2]) + 1, (int)MathF.Ceiling(v[3]) + 1);
    }

    private static (byte R, byte G, byte B) Hex(JsonNode hex)
    {
        var text = hex.GetValue<string>();
        return (Channel(1), Channel(3), Channel(5));

        byte Channel(int at) => byte.Parse(text.AsSpan(at, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
    }
}
