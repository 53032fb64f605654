using System.Numerics;
using Raylib_cs;
using Throng.Engine.Desktop;
using Throng.Engine.Hosting;
using Throng.Engine.Platform;
using Throng.Engine.UI;
using Throng.Game.Core;
using Throng.Game.Match;
using Throng.Game.Progress;
using Throng.Game.Views;
using Color = Throng.Engine.Maths.Color;

namespace Throng.Desktop.Tests;

/// <summary>
/// The results screen in a real window, filled with a known match: the level bar, the crowd
/// chart's lines and the return button must land where the layout puts them at every window
/// size the game allows, in both languages.
/// </summary>
[Collection(InThisProcess.Name)]
public sealed class ResultsWindowTests : IDisposable
{
    private const int Frames = 3;

    // Reference-pixel places inside the 1200 × 660 panel centred on the 1280 × 720 canvas.
    private static readonly Vector2 _panel = new(40f, 30f);
    private static readonly Vector2 _plot = _panel + new Vector2(615f + 48f, 116f + 12f);
    private static readonly Vector2 _plotSize = new(493f, 208f);
    private static readonly Vector2 _levelBar = _panel + new Vector2(615f, 438f);
    private static readonly Vector2 _button = _panel + new Vector2(440f, 580f);

    private static readonly Vector3 _accent = Rgb(UiPalette.Accent);
    private static readonly Vector3 _player = new(0f, 0f, 255f);
    private static readonly Vector3 _bot = new(255f, 0f, 0f);

    private readonly string _folder = Directory.CreateTempSubdirectory("throng-results-").FullName;

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system's temp cleaning.
        }
    }

    [WindowTheory]
    [InlineData(1280, 720, "en")]
    [InlineData(640, 360, "ru")]
    [InlineData(1000, 700, "ru")]
    public void TheLevelBarTheCrowdLinesAndTheButtonFollowTheWindowSize(int width, int height, string language)
    {
        var shot = Shoot(width, height, language);
        var scale = MathF.Min(width / 1280f, height / 720f);
        var offset = new Vector2((width - (1280f * scale)) * 0.5f, (height - (720f * scale)) * 0.5f);
        Rectangle Area(Vector2 at, Vector2 size) => new(offset.X + (at.X * scale), offset.Y + (at.Y * scale), size.X * scale, size.Y * scale);

        // Second place from level 1 with 70: 150 reaches 80, so level 2 with 70 of 160.
        var bar = UiPictureCrop.Load(shot, Area(_levelBar + new Vector2(0f, 6f), new Vector2(555f, 6f)));
        var filled = Enumerable.Range(0, bar.Width).Count(x => bar.CountInColumns(_accent, x, x + 1, 12) > 0);
        Assert.InRange(filled, (0.4375f * bar.Width) - 3f, (0.4375f * bar.Width) + 3f);

        // The player's crowd is the peak all match long, the bot's stays at 0: the top and bottom edges.
        var top = UiPictureCrop.Load(shot, Area(_plot, new Vector2(_plotSize.X, 6f)));
        var bottom = UiPictureCrop.Load(shot, Area(_plot + new Vector2(0f, _plotSize.Y - 6f), new Vector2(_plotSize.X, 6f)));
        Assert.True(top.Count(_player, 40) > 0.9 * top.Width, $"player line: {top.Count(_player, 40)} pixels along {top.Width}");
        Assert.True(bottom.Count(_bot, 40) > 0.9 * bottom.Width, $"bot line: {bottom.Count(_bot, 40)} pixels along {bottom.Width}");
        Assert.Equal(0, top.Count(_bot, 40));

        var button = UiPictureCrop.Load(shot, Area(_button + new Vector2(20f, 4f), new Vector2(80f, 48f)));
        Assert.True(button.Count(_accent, 12) > 0.9 * button.Width * button.Height, "the return button is not where the layout puts it");
    }

    private static Vector3 Rgb(Color color) => new(color.r * 255f, color.g * 255f, color.b * 255f);

    private string Shoot(int width, int height, string language)
    {
        var shot = Path.Combine(_folder, $"results-{width}x{height}-{language}.png");
        var backend = new DesktopBackend(new DesktopOptions { Width = width, Height = height, ScreenshotPath = shot, ScreenshotFrame = Frames });
        using (var host = new EngineHost(new HostOptions { ManualClock = true, Frames = Frames, DataPath = _folder }, backend))
        {
            LocalizationManager.CurrentLanguage = language;
            SceneManager.Register(new SceneDefinition(0, "results", Build));
            SceneManager.LoadSceneImmediate("results");
            host.Run();
        }

        StaticState.ResetAll();
        Assert.True(File.Exists(shot), "no screenshot was taken");
        return shot;
    }

    // A finished match of two teams: the bot won, the player came second with the biggest crowd.
    private static void Build(Scene scene)
    {
        ResultsTemplate.Install();
        var root = new GameObject("RootUI") { tag = ResultsTemplate.RootUITag };
        root.AddComponent<Canvas>();
        var screen = Resources.Load<Prefab>(ResultsTemplate.Name)!.Instantiate(root.transform).GetComponent<GameResult>()!;

        var bot = new Team("Grumpy Badger", new Color(1f, 0f, 0f), Color.white);
        var player = new Team("Нова", new Color(0f, 0f, 1f), Color.white);
        var history = new CrowdHistory();
        for (var second = 0; second <= 60; second++)
        {
            history.Add(second, [bot, player], [0, 40], player.Name);
        }

        Experience.Level = 1;
        Experience.Xp = 70;
        screen.Show([new(bot, 9100), new(player, 7300)], 7300, 40);
        screen.ShowCrowds(history);
    }
}
