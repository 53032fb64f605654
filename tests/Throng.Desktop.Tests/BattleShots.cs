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
/// The real window, watched from inside the run, for one picture of a battle: the first frame in
/// which bullets with trails are on screen together with enough crowds. Left alone, the leaders
/// start at the far ends of the town and rarely meet in one view, so the match is staged: every
/// spawn point is moved onto a small ring in the plaza nearest the town's middle before the
/// leaders are placed, and the camera is held back far enough to see the ring.
/// </summary>
public sealed partial class BattleShots : IGameWindow
{
    /// <summary>World units from the ring's middle to each spawn point: the leaders start a few steps apart.</summary>
    private const float RingRadius = 5f;

    private readonly DesktopWindow _window = new(new DesktopOptions());
    private readonly int _crowds;
    private readonly int _unitsPerCrowd;
    private readonly string _folder;
    private bool _huddled;

    /// <summary>Waits for <paramref name="crowds"/> crowds of at least <paramref name="unitsPerCrowd"/> units each in the picture; the picture is saved in <paramref name="folder"/>.</summary>
    public BattleShots(int crowds, int unitsPerCrowd, string folder)
    {
        _crowds = crowds;
        _unitsPerCrowd = unitsPerCrowd;
        _folder = folder;
    }

    /// <summary>The battle's picture, once taken.</summary>
    public Picture? Picture { get; private set; }

    public string PicturePath => Path.Combine(_folder, "battle.png");

    /// <summary>The trails on screen in the picture's frame.</summary>
    public List<TrailSample> Trails { get; private set; } = [];

    /// <summary>The interface section of the run report, built in the picture's frame.</summary>
    public JsonNode? Hud { get; private set; }

    /// <summary>The spawn points were moved before any leader was placed.</summary>
    public bool HuddledInTime { get; private set; }

    public bool CloseRequested => Picture != null || _window.CloseRequested;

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
        if (Picture == null && BulletShots.TrailsOnScreen() is { Count: > 0 } trails && HudReport.Build() is { } hud && CrowdsInView(hud) >= _crowds)
        {
            // The back buffer holds the finished frame only until the swap.
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            try
            {
                Raylib.ExportImage(image, PicturePath);
                Picture = Picture.FromImage(image);
                Trails = trails;
                Hud = hud;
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

    [GeneratedRegex(@"""cameraDistance"": \[.*\]\]")]
    private static partial Regex CameraCurve();
}
