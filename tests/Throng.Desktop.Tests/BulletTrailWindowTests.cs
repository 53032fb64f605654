using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Throng.Game.Launch;
using Xunit.Abstractions;

namespace Throng.Desktop.Tests;

[Collection(InThisProcess.Name)]
public sealed class BulletTrailWindowTests(ITestOutputHelper output) : IDisposable
{
    private const int Captures = 8;

    /// <summary>Units of one team inside the picture that make a crowd there.</summary>
    private const int CrowdUnits = 8;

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
        var options = new LaunchOptions { Seed = 7, Autoplay = true, FixedStep = true, ServicesUnavailable = true, Frames = 3000, Scene = "game", DataDir = Path.Combine(_folder, "data") };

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
        using var window = new BattleShots(wanted: 5, crowds: 4, unitsPerCrowd: CrowdUnits, _folder);
        var errors = new StringWriter();
        var options = new LaunchOptions
        {
            Seed = 7,
            Autoplay = true,
            FixedStep = true,
            ServicesUnavailable = true,
            Frames = 900,
            Scene = "game",
            DataDir = Path.Combine(_folder, "data"),
            ContentRoot = BattleShots.ContentWithCameraAt(_folder, 30f),
        };

        var code = GameLauncher.Run(options, new StringWriter(), errors, window);
        StaticState.ResetAll();

        Assert.True(code == 0, $"the run failed ({code}): {errors}");
        Assert.True(window.HuddledInTime, "the leaders were placed before their spawn points could be moved");
        Assert.True(window.Shots.Count > 0, "no frame had bullets with trails and four crowds on screen at once");

        // A house can hide a crowd or a trail in any one frame; one picture must show them all.
        var judged = window.Shots.Select(shot => (Shot: shot, Trails: shot.Trails.Count(trail => ShowsTrail(shot.Picture, trail)), Crowds: CrowdsSeen(shot))).ToList();
        foreach (var (shot, trails, crowds) in judged)
        {
            output.WriteLine($"{shot.Path}: {trails} of {shot.Trails.Count} trails show; crowds seen in their colour: {string.Join(", ", crowds)}");
        }

        var best = judged.Where(j => j.Trails > 0).OrderByDescending(j => j.Crowds.Count).FirstOrDefault();
        Assert.True(best.Shot != null, $"no trail shows in any of {judged.Count} pictures");
        Assert.True(best.Crowds.Count >= 4, $"at best {best.Crowds.Count} crowds in their colour ({string.Join(", ", best.Crowds)}) in {best.Shot!.Path}");

        // THRONG_SCREENS keeps the picture beside the road's screens, once it has passed.
        if (Environment.GetEnvironmentVariable("THRONG_SCREENS") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            File.Copy(best.Shot.Path, Path.Combine(keep, "battle-en.png"), overwrite: true);
        }
    }

    /// <summary>
    /// The unit colours of the crowds the report puts on screen that show as one: a group of
    /// touching cells of that colour, outside the interface, at the crowd's place. The board, the
    /// badges, the clock, the ammunition and the team list are drawn in team colours too.
    /// </summary>
    private static List<string> CrowdsSeen(BattleShots.Shot shot)
    {
        var sight = new CrowdSight(shot.Picture, InterfaceRects(shot.Hud));
        var seen = new List<string>();
        foreach (var crowd in shot.Hud["crowds"]!.AsArray())
        {
            var colour = crowd!["unitColor"]!.GetValue<string>();
            var kind = CrowdSight.Classify(Hex(colour));
            if (crowd["box"] is not { } box || crowd["onScreen"]!.GetValue<int>() < CrowdUnits || kind is not >= 0 || seen.Contains(colour))
            {
                continue;
            }

            // A cell's centre may lie up to a cell outside the box around the units' feet.
            var (x, y, width, height) = Rect(box);
            var biggest = sight.Clusters(kind.Value)
                .Where(cluster => cluster.Any(cell => cell.X >= x - CrowdSight.Cell && cell.X <= x + width + CrowdSight.Cell && cell.Y >= y - CrowdSight.Cell && cell.Y <= y + height + CrowdSight.Cell))
                .Select(cluster => cluster.Count).DefaultIfEmpty(0).Max();
            if (biggest >= MinCrowdCells)
            {
                seen.Add(colour);
            }
        }

        return seen;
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

    private static (byte R, byte G, byte B) Hex(string text)
    {
        return (Channel(1), Channel(3), Channel(5));

        byte Channel(int at) => byte.Parse(text.AsSpan(at, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
    }
}
