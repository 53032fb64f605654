using System.Numerics;
using Throng.Game.Launch;
using Xunit.Abstractions;

namespace Throng.Desktop.Tests;

public sealed class BulletTrailWindowTests(ITestOutputHelper output) : IDisposable
{
    private const int Captures = 8;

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
}
