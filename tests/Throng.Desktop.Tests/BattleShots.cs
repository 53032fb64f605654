using System.Numerics;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Raylib_cs;
using Throng.Engine.Desktop;
using Throng.Engine.Rendering;
using Throng.Game.DevTools;
using Throng.Game.Launch;
using Throng.Game.World;
using Color = Throng.Engine.Maths.Color;

namespace Throng.Desktop.Tests;

/// <summary>
/// The real window, watched from inside the run, for pictures of a battle: frames in which bullets
/// with trails are on screen together with enough crowds, a few frames apart, since a house can
/// stand between the camera and a crowd in any one of them. Left alone, the leaders
/// start at the far ends of the town and rarely meet in one view, so the match is staged: every
/// spawn point is moved onto a small ring in the plaza nearest the town's middle before the
/// leaders are placed, and the camera is held back far enough to see the ring.
/// </summary>
public sealed partial class BattleShots : IGameWindow
{
    /// <summary>World units from the ring's middle to each spawn point: the leaders start a few steps apart.</summary>
    private const float RingRadius = 5f;

    /// <summary>Frames between two pictures, so the crowds have moved on.</summary>
    private const int Spacing = 10;

    private readonly DesktopWindow _window = new(new DesktopOptions());
    private readonly int _wanted;
    private readonly int _crowds;
    private readonly int _unitsPerCrowd;
    private readonly string _folder;
    private bool _huddled;
    private int _frame;
    private int _lastShot = -Spacing;

    /// <summary>
    /// Keeps <paramref name="wanted"/> pictures, each of a frame with <paramref name="crowds"/> crowds of at
    /// least <paramref name="unitsPerCrowd"/> units inside it, each saved as a PNG in <paramref name="folder"/>.
    /// </summary>
    public BattleShots(int wanted, int crowds, int unitsPerCrowd, string folder)
    {
        _wanted = wanted;
        _crowds = crowds;
        _unitsPerCrowd = unitsPerCrowd;
        _folder = folder;
    }

    public List<Shot> Shots { get; } = [];

    /// <summary>The spawn points were moved before any leader was placed.</summary>
    public bool HuddledInTime { get; private set; }

    public bool CloseRequested => Shots.Count >= _wanted || _window.CloseRequested;

    public bool PacesFrames => _window.PacesFrames;

    public string? Problem => _window.Problem;

    /// <summary>
    /// A copy of the game's content in <paramref name="folder"/> whose camera stays <paramref name="distance"/>
    /// world units behind the leader whatever the crowd's size.
    /// </summary>
    public static string ContentWithCameraAt(string folder, float distance)
    {
        var from = Path.Combine(AppContext.BaseDirectory, "Content");
        var root = Path.Combine(folder, "content");
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(root, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }

        var hud = Path.Combine(root, "hud.json");
        var text = File.ReadAllText(hud);
        var held = CameraCurve().Replace(text, FormattableString.Invariant($"\"cameraDistance\": [[0, {distance}]]"));
        Assert.True(held != text, "hud.json has no camera distance curve to replace");
        File.WriteAllText(hud, held);
        return root;
    }

    public string? Open() => _window.Open();

    public void RenderSkinPictures(Prefab template, string? previewName, string? iconName, Color bodyColor) =>
        _window.RenderSkinPictures(template, previewName, iconName, bodyColor);

    public JsonNode RenderReport() => _window.RenderReport();

    public void BeginFrame()
    {
        Huddle();
        _window.BeginFrame();
    }

    public void Draw() => _window.Draw();

    public void EndFrame()
    {
        _frame++;
        if (Shots.Count < _wanted && _frame - _lastShot >= Spacing && BulletShots.TrailsOnScreen() is { Count: > 0 } trails && HudReport.Build() is { } hud && CrowdsInView(hud) >= _crowds)
        {
            // The back buffer holds the finished frame only until the swap.
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            try
            {
                var path = Path.Combine(_folder, $"battle-{Shots.Count}.png");
                Raylib.ExportImage(image, path);
                Shots.Add(new Shot(Picture.FromImage(image), path, trails, hud));
                _lastShot = _frame;
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }

        _window.EndFrame();
    }

    public void Dispose() => _window.Dispose();

    private int CrowdsInView(JsonNode hud) =>
        hud["crowds"]!.AsArray().Count(crowd => crowd!["onScreen"]!.GetValue<int>() >= _unitsPerCrowd);

    private void Huddle()
    {
        if (_huddled || !TagManager.IsDefined(PlayerSystem.SpawnPointTag))
        {
            return;
        }

        var points = GameObject.FindGameObjectsWithTag(PlayerSystem.SpawnPointTag);
        if (points.Length == 0)
        {
            return;
        }

        // The plaza is open ground, so every point on the ring is somewhere a leader can stand.
        var plaza = TownLayoutLoader.LoadTown()!.Plazas.MinBy(p => (p.X * p.X) + (p.Y * p.Y))!;
        for (var i = 0; i < points.Length; i++)
        {
            var angle = i * MathF.Tau / points.Length;
            points[i].transform.position = new Vector3(plaza.X + (RingRadius * MathF.Cos(angle)), 0f, plaza.Y + (RingRadius * MathF.Sin(angle)));
        }

        _huddled = true;
        HuddledInTime = EngineObject.FindObjectsOfType<Player3D_navMesh>().Length == 0;
    }

    /// <summary>One picture, where it was saved, the trails on screen in its frame and the report's interface section built in that frame.</summary>
    public sealed record Shot(Picture Picture, string Path, List<TrailSample> Trails, JsonNode Hud);

    [GeneratedRegex(@"""cameraDistance"": \[.*\]\]")]
    private static partial Regex CameraCurve();
}
