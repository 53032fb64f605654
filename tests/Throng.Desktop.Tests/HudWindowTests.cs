/*
 * Runs a seeded, self-playing match to its end in a separate process and checks the interface in
 * the final picture. Run returns the hud section of the game's JSON report, which says where
 * things were drawn and in what colour. The tests crop the screenshot to those rectangles and
 * count matching pixels, so the report supplies the positions and the picture proves that
 * something was drawn there. Seed, frame count and fixed step together keep the checked moment the
 * same from run to run.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Raylib_cs;

namespace Throng.Desktop.Tests;

/// <summary>A match in progress in the window, its interface found in the screenshot where the game says it drew it.</summary>
public sealed class HudWindowTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("throng-hud-").FullName;

    public void Dispose()
    {
        // A folder that cannot be deleted must not fail a test that passed; only IOException is
        // swallowed, so an access error still surfaces.
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system's temp cleaning.
        }
    }

    [GameWindowFact]
    public void A_match_in_progress_shows_the_board_with_the_main_line_markers_in_view_and_on_the_edge_the_clock_and_the_ammunition()
    {
        var shot = Path.Combine(_folder, "match.png");
        var (hud, errors) = Run("--scene", "game", "--autoplay", "--seed", "5", "--frames", "150", "--window", "1280x720", "--screenshot", shot);

        var lines = hud["lines"]!.AsArray();
        Assert.Equal(6, lines.Count);
        var main = Assert.Single(lines, line => line!["main"]!.GetValue<bool>())!;

        // The line's colour strip, six pixels wide down its left edge.
        var strip = Rect(main["rect"]!);
        // Needs more than 100 matching pixels: at six wide, 17 full rows (102) are enough.
        Assert.True(Crop(shot, strip with { Width = 6 }).Count(Colour(main["color"]!), 12) > 100, $"no team colour in the main line's strip: {errors}");

        // Markers are drawn in this order, so one that no later marker overlaps is seen whole.
        var markers = hud["markers"]!.AsArray();
        // Compares each marker only with those after it in the array, so the last one is always
        // kept. Of three markers, the first is tested against the second and third, the second
        // against the third.
        var visible = markers.Where((m, i) => markers.Skip(i + 1).All(later => !Overlap(Rect(m!["rect"]!), Rect(later!["rect"]!)))).ToArray();
        var inView = visible.FirstOrDefault(m => !m!["onEdge"]!.GetValue<bool>());
        var onEdge = visible.FirstOrDefault(m => m!["onEdge"]!.GetValue<bool>());
        Assert.NotNull(inView);
        Assert.NotNull(onEdge);
        foreach (var marker in new[] { inView!, onEdge! })
        {
            var badge = Crop(shot, Rect(marker["rect"]!));
            Assert.True(badge.Count(Colour(marker["color"]!), 12) > 300, $"marker of {marker["team"]} not drawn in its colour at {marker["rect"]!.ToJsonString()}");
        }

        Assert.InRange(onEdge!["angle"]!.GetValue<float>(), 0f, 360f);
        var clock = hud["clock"]!;
        Assert.Matches(@"^\d\d:\d\d$", clock["text"]!.GetValue<string>());
        Assert.True(Crop(shot, Rect(clock["rect"]!)).Count(new Vector3(237f, 240f, 245f), 40) > 80, "no digits drawn in the clock");

        var ammo = hud["ammo"]!;
        // At least one round must be left, or there would be no full part for the pixel count
        // below to find.
        var full = ammo["count"]!.GetValue<int>();
        Assert.InRange(full, 1, 100);
        Assert.True(Crop(shot, Rect(ammo["rect"]!)).Count(new Vector3(255f, 158f, 41f), 12) > 200, "no full part drawn in the ammunition bar");
    }

    [GameWindowFact]
    public void A_big_crowd_pulls_the_camera_back_fades_the_houses_in_front_and_stays_in_sight()
    {
        // The start-of-match bonus, from kept remote values the run may not refresh, makes the crowd big at once.
        Directory.CreateDirectory(Path.Combine(_folder, "data"));
        // GameProcess hands this data folder to the game as --data-dir, so the file has to exist
        // before Run starts it.
        File.WriteAllText(Path.Combine(_folder, "data", "remote-config.json"), "{\"TimeMatch\": 120, \"AdsBonusUnitCount\": 300}");
        var shot = Path.Combine(_folder, "crowd.png");
        var (hud, errors) = Run("--scene", "game", "--autoplay", "--seed", "5", "--frames", "120", "--services-unavailable", "--screenshot", shot);

        var crowd = hud["mainCrowd"]!;
        Assert.True(crowd["size"]!.GetValue<int>() >= 300, errors);
        // The expected limits are read from the content file, so retuning them needs no change
        // here. The parser rejects comments unless told to skip them.
        var content = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Content", "hud.json")), new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip }).RootElement;
        Assert.Equal(content.GetProperty("forceClipRange")[1].GetSingle(), hud["houseForce"]!.GetValue<float>());
        Assert.Equal(content.GetProperty("forceAlphaRange")[1].GetSingle(), hud["houseAlphaForce"]!.GetValue<float>());

        // The whole crowd is on screen, and its colour shows through: not hidden behind a block.
        var box = Rect(crowd["box"]!);
        // No --window is passed in this run, so these bounds rely on the game opening at 1280x720.
        // A box ending exactly on the border still passes.
        Assert.True(box.X >= 0 && box.Y >= 0 && box.X + box.Width <= 1280 && box.Y + box.Height <= 720, $"crowd box {crowd["box"]!.ToJsonString()} leaves the screen");
        var seen = Crop(shot, box).CountHue(Colour(crowd["unitColor"]!), 15f, 0.35f);
        Assert.True(seen > 2500, $"only {seen} pixels of the crowd's colour in its box");
    }

    // The window keeps the fixed-step clock, so these frames are the same stretch of match however slowly they draw.
    private (JsonNode Hud, string Errors) Run(params string[] args)
    {
        // Without --report the game's output would give no report to read. Report waits for the
        // process to exit with code 0, so by the time this returns the log is complete and the run
        // that writes the screenshot is over.
        using var game = GameProcess.Run(_folder, [.. args, "--fixed-step", "--report"]);
        var report = game.Report()!;
        var hud = report["hud"];
        Assert.True(hud != null, "the report has no interface section: " + report.ToJsonString());
        return (hud!, game.Log);
    }

    /// <summary>
    /// Strict comparisons: rectangles that only touch do not overlap, as with one spanning 0 to 10
    /// and the next starting at 10.
    /// </summary>
    private static bool Overlap(Rectangle a, Rectangle b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    /// <summary>
    /// Takes [x, y, width, height] and rounds each number by itself to whole pixels, so the far
    /// edge can shift by one: x 10.4 with width 5.4 ends at 15, though 15.8 would round to 16.
    /// </summary>
    private static Rectangle Rect(JsonNode rect)
    {
        var v = rect.AsArray().Select(n => n!.GetValue<float>()).ToArray();
        return new Rectangle(MathF.Round(v[0]), MathF.Round(v[1]), MathF.Round(v[2]), MathF.Round(v[3]));
    }

    /// <summary>
    /// Skips the leading character and reads three hex pairs on the 0 to 255 scale used by the
    /// colours written out above: "#FF9E29" gives (255, 158, 41).
    /// </summary>
    private static Vector3 Colour(JsonNode hex)
    {
        var text = hex.GetValue<string>();
        return new Vector3(
            int.Parse(text.AsSpan(1, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture),
            int.Parse(text.AsSpan(3, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture),
            int.Parse(text.AsSpan(5, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture));
    }

    private static Picture Crop(string path, Rectangle area) => UiPictureCrop.Load(path, area);
}
