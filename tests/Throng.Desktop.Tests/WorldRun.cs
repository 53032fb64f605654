using System.Numerics;
using System.Text.Json.Nodes;
using Throng.Engine.Desktop;
using Throng.Engine.Rendering;
using Throng.Game.DevTools;
using Throng.Game.Launch;
using Throng.Game.Progress;
using Throng.Game.World;

namespace Throng.Desktop.Tests;

/// <summary>
/// One run of the real game in a window: the world scene with a fixed seed and, in place of
/// its wandering population, standing grey figures and, when asked, a team's figures and its
/// leader, seen steeply from above the central plaza: grey figures left of it, the team right. Leaves the last frame's picture and the run's report.
/// </summary>
public sealed class WorldRun
{
    public const string LeaderSkin = "Classic";

    /// <summary>The central plaza of the shipped town.</summary>
    public static readonly Vector3 Focus = new(-19.71f, 0f, 22.02f);

    public static readonly Color TeamColor = TeamsContent.Pack[0].UnitColor;

    private static readonly int _colorId = Shader.PropertyToID(Material.ColorProperty);

    private WorldRun(Picture picture, JsonObject report, Vector3 sunDirection)
    {
        Picture = picture;
        Report = report;
        SunDirection = sunDirection;
    }

    public Picture Picture { get; }

    public JsonObject Report { get; }

    public Vector3 SunDirection { get; }

    public JsonObject Render => Report["render"]!.AsObject();

    /// <summary>
    /// One run; <paramref name="highQuality"/> stores the player's quality choice first (null leaves
    /// the device's default), and <paramref name="cameraHeight"/> is how far above the plaza the camera looks down from.
    /// </summary>
    public static WorldRun Start(string folder, string name, int frames, int figuresPerGroup, bool withTeam, bool clipHouses = false, bool? highQuality = null, float cameraHeight = 40f)
    {
        var shot = Path.Combine(folder, name + ".png");
        var sun = Vector3.Zero;
        if (highQuality != null)
        {
            Directory.CreateDirectory(Path.Combine(folder, name));
            File.WriteAllText(Path.Combine(folder, name, "prefs.json"), "{\"ints\":{\"HighQuality\":" + (highQuality.Value ? "1" : "0") + "},\"floats\":{},\"strings\":{}}");
        }

        var output = new StringWriter();
        var errors = new StringWriter();
        var options = new LaunchOptions
        {
            Frames = frames,
            Seed = 7,
            DataDir = Path.Combine(folder, name),
            Report = true,
            Scene = "world",

            // Pictures of standing figures: the fixed-step clock draws them without waiting on the
            // wall clock, and nothing here needs a server of its own.
            FixedStep = true,
            ServicesUnavailable = true,
            PopulateWorld = _ => sun = Populate(figuresPerGroup, withTeam, clipHouses, cameraHeight),
        };

        using var window = new DesktopWindow(new DesktopOptions { ScreenshotPath = shot, ScreenshotFrame = frames });
        var code = GameLauncher.Run(options, output, errors, window);
        StaticState.ResetAll();
        Assert.True(code == 0, $"the run failed ({code}): {errors}");
        var report = JsonNode.Parse(output.ToString())!.AsObject();
        Assert.Contains("world", report["scenes"]!.AsArray().Select(s => s!.GetValue<string>()));
        return new WorldRun(Picture.Load(shot), report, sun);
    }

    private static Vector3 Populate(int figuresPerGroup, bool withTeam, bool clipHouses, float cameraHeight)
    {
        if (clipHouses)
        {
            // A band reaching far in front of a leader beyond the plaza, fully faded: every house in view is clipped.
            Shader.SetGlobalFloat("_PlayerPositionZ", Focus.Z + 40f);
            Shader.SetGlobalFloat("_HouseForce", 200f);
            Shader.SetGlobalFloat("_HouseAlphaForce", 1f);
        }

        // The scene's own wanderers would walk in and out of view; these pictures hold only the test's figures.
        EngineObject.DestroyImmediate(GameObject.Find(nameof(WorldPopulator)));

        var camera = GameObject.FindWithTag(Camera.MainCameraTag)!;
        camera.transform.position = Focus + new Vector3(0f, cameraHeight, -8f * cameraHeight / 40f);
        camera.transform.LookAt(Focus);

        Grid(Focus + new Vector3(-5f, 0f, -3f), figuresPerGroup, TeamsContent.Pack.Neutral);
        if (withTeam)
        {
            Grid(Focus + new Vector3(2f, 0f, -3f), figuresPerGroup, TeamColor);
            var skin = Resources.Load<SkinsPack>(SkinsDatabase.PackResource)!.Skins.Single(s => s.Name == LeaderSkin);
            var leader = skin.Prefab!.Instantiate();
            leader.transform.position = Focus + new Vector3(0f, 0f, -2.5f);
            Tint(leader.GetComponentInChildren<SkinnedMeshRenderer>()!, TeamColor);
        }

        return GameObject.Find("Sun")!.GetComponent<Light>()!.direction;
    }

    private static void Grid(Vector3 corner, int count, Color color)
    {
        var columns = Math.Max(5, (int)MathF.Sqrt(count));
        for (var i = 0; i < count; i++)
        {
            var figure = new GameObject("Unit").AddComponent<MeshRenderer>();
            figure.mesh = GameMeshes.Unit;
            figure.transform.position = corner + new Vector3((i % columns) * 0.7f, 0f, (i / columns) * 0.7f);
            Tint(figure, color);
        }
    }

    private static void Tint(Renderer renderer, Color color)
    {
        var block = new MaterialPropertyBlock();
        block.SetColor(_colorId, color);
        renderer.SetPropertyBlock(block);
    }
}
