using System.Numerics;
using System.Text.Json.Nodes;
using Raylib_cs;
using Throng.Engine.Desktop;
using Throng.Engine.Rendering;
using Throng.Game.Combat.Bullets;
using Throng.Game.Launch;
using Color = Throng.Engine.Maths.Color;

namespace Throng.Desktop.Tests;

/// <summary>
/// The real window, watched from inside the run: at the end of every frame in which a bullet
/// is in flight with a trail of some length on screen, the finished picture is kept together
/// with where, on it, the trail should be and in which colour. After enough such frames the
/// window asks to close.
/// </summary>
public sealed class BulletShots : IGameWindow
{
    /// <summary>How far back along the newest stretch of trail to look: past the bullet's body, where the ribbon is nearly opaque.</summary>
    private const float BehindHead = 0.6f;

    /// <summary>Pixels to either side of the trail where only what lies under it shows.</summary>
    private const float Aside = 14f;

    private const int Margin = 24;

    private readonly DesktopWindow _window = new(new DesktopOptions());
    private readonly int _wanted;
    private readonly string _folder;

    /// <summary>Keeps <paramref name="wanted"/> pictures, each also saved as a PNG in <paramref name="folder"/> for a person to look at.</summary>
    public BulletShots(int wanted, string folder)
    {
        _wanted = wanted;
        _folder = folder;
    }

    public List<(Picture Picture, List<TrailSample> Trails)> Frames { get; } = [];

    private const int FramesBetweenCaptures = 15;

    private int _sinceCapture = FramesBetweenCaptures;

    public bool CloseRequested => Frames.Count >= _wanted || _window.CloseRequested;

    public bool PacesFrames => _window.PacesFrames;

    public string? Problem => _window.Problem;

    public string? Open() => _window.Open();

    public void RenderSkinPictures(Prefab template, string? previewName, string? iconName, Color bodyColor) =>
        _window.RenderSkinPictures(template, previewName, iconName, bodyColor);

    public JsonNode RenderReport() => _window.RenderReport();

    public void BeginFrame() => _window.BeginFrame();

    public void Draw() => _window.Draw();

    public void EndFrame()
    {
        var trails = TrailsOnScreen();
        _sinceCapture++;

        // Frames in a row show the same few bullets; spaced out, the pictures sample other
        // shots, so a house that hides one bullet's whole flight does not hide them all.
        if (trails.Count > 0 && Frames.Count < _wanted && _sinceCapture >= FramesBetweenCaptures)
        {
            _sinceCapture = 0;
            // The back buffer holds the finished frame only until the swap.
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            try
            {
                Raylib.ExportImage(image, Path.Combine(_folder, $"bullets-{Frames.Count}.png"));
                Frames.Add((Picture.FromImage(image), trails));
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }

        _window.EndFrame();
    }

    public void Dispose() => _window.Dispose();

    /// <summary>Picture coordinates, counted from the top left, of a world point.</summary>
    private static Vector2 Screen(Camera camera, Vector3 world)
    {
        var screen = camera.WorldToScreenPoint(world);
        return new Vector2(screen.X, camera.pixelHeight - 1 - screen.Y);
    }

    private static bool OnScreen(Camera camera, Vector2 point) =>
        point.X >= Margin && point.Y >= Margin && point.X < camera.pixelWidth - Margin && point.Y < camera.pixelHeight - Margin;

    private static (int X, int Y) Pixel(Vector2 point) => ((int)point.X, (int)point.Y);

    /// <summary>Every bullet in flight whose trail, and the ground either side of it, lies well inside the picture now.</summary>
    public static List<TrailSample> TrailsOnScreen()
    {
        var found = new List<TrailSample>();
        var camera = Camera.main;
        if (camera == null)
        {
            return found;
        }

        foreach (var bullet in EngineObject.FindObjectsOfType<Bullet>())
        {
            var trail = bullet.GetComponent<TrailRenderer>();
            if (bullet.Owner == null || trail == null || trail.positionCount < 3)
            {
                continue;
            }

            var newest = trail.GetPosition(trail.positionCount - 1);
            var head = Screen(camera, newest);
            var along = Screen(camera, trail.GetPosition(trail.positionCount - 2)) - head;
            if (camera.WorldToScreenPoint(newest).Z <= 0f || along.LengthSquared() < 4f)
            {
                continue;
            }

            var at = head + (along * BehindHead);
            var side = Vector2.Normalize(new Vector2(-along.Y, along.X)) * Aside;
            if (OnScreen(camera, at) && OnScreen(camera, at + side) && OnScreen(camera, at - side))
            {
                found.Add(new TrailSample(Pixel(at), Pixel(at + side), Pixel(at - side), bullet.Owner.Team.PlayerColor));
            }
        }

        return found;
    }
}
