/*
 * Draws one canvas of known shapes in a real window and hands out the screenshot and the frame
 * statistics. Whichever of Shot and Stats is read first starts the run, and the other then reuses
 * its result. The positions and sizes in Build are the numbers the painting tests crop by, so a
 * change to one needs a change to the other.
 */
using Throng.Engine.Desktop;
using Throng.Engine.Hosting;
using Throng.Engine.UI;
using Throng.Game.Views;
using Color = Throng.Engine.Maths.Color;

namespace Throng.Desktop.Tests;

/// <summary>
/// One window run of a canvas of known shapes, long enough to judge steady frames, saved by the
/// backend's own screenshot. Made once for the painting tests.
/// </summary>
public sealed class UiPaintingRun : IDisposable
{
    public const float RightEdge = 1260f;
    /// <summary>
    /// The host's frame count and the screenshot's frame are both set from this, with 30 frames
    /// beyond the steady ones.
    /// </summary>
    private const int Frames = RenderStats.SteadyFrames + 30;

    private readonly string _folder = Directory.CreateTempSubdirectory("throng-paint-").FullName;
    private readonly string _shot;
    /// <summary>
    /// Constructing the fixture opens no window. Lazy also keeps an exception, so a failed run
    /// fails each test that asks for it instead of being tried again.
    /// </summary>
    private readonly Lazy<RenderStats> _stats;

    public UiPaintingRun()
    {
        _shot = Path.Combine(_folder, "paint.png");
        _stats = new(Run);
    }

    /// <summary>The saved picture, made on first use.</summary>
    public string Shot
    {
        get
        {
            // The file exists only after the run, so the run is forced before the path is given
            // out.
            _ = _stats.Value;
            return _shot;
        }
    }

    public RenderStats Stats => _stats.Value;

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

    private static void Build(Scene scene)
    {
        var canvas = UiFactory.Canvas("Paint").transform;
        UiFactory.Panel("Plain", canvas, new(0f, 0f), new(200f, 100f), new Color(1f, 0f, 0f)).sprite = null;
        UiFactory.Panel("Rounded", canvas, new(220f, 0f), new(200f, 100f), new Color(0f, 1f, 0f));
        var fill = UiFactory.Panel("Fill", canvas, new(440f, 0f), new(400f, 100f), new Color(0f, 0f, 1f));
        fill.type = ImageType.Filled;
        // A quarter of 400 is 100, so blue covers x 440 to 540 and the rest stays background.
        fill.fillAmount = 0.25f;

        var faded = UiFactory.Panel("Faded", canvas, new(0f, 120f), new(200f, 100f), Color.white);
        faded.sprite = null;
        faded.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;

        // A 200×20 bar centred on (1000, 250), stood on end by a quarter turn about its centre.
        var turned = UiFactory.Panel("Turned", canvas, new(900f, 240f), new(200f, 20f), new Color(1f, 0f, 1f));
        turned.sprite = null;
        var turnedRect = turned.GetComponent<RectTransform>()!;
        // With the pivot in the middle, the anchored position is the bar's centre; turned, it
        // covers x 990 to 1010 and y 150 to 350.
        turnedRect.pivot = new(0.5f, 0.5f);
        turnedRect.anchoredPosition = new(1000f, 250f);
        turnedRect.localRotation = 90f;

        UiFactory.Label("Rich", canvas, new(0f, 240f), new(600f, 60f), "<color=#FF0000>Red</color> white", 40f, TextAnchor.UpperLeft, Color.white);
        // The box starts at 300 and is RightEdge - 300 = 960 wide, so its right side lies exactly
        // on RightEdge.
        UiFactory.Label("Right", canvas, new(300f, 400f), new(RightEdge - 300f, 50f), "Высокое качество — Leaderboard", 30f, TextAnchor.MiddleRight, Color.white);
    }

    private RenderStats Run()
    {
        var backend = new DesktopBackend(new DesktopOptions { ScreenshotPath = _shot, ScreenshotFrame = Frames });
        using (var host = new EngineHost(new HostOptions { ManualClock = true, Frames = Frames, DataPath = _folder }, backend))
        {
            SceneManager.Register(new SceneDefinition(0, "paint", Build));
            SceneManager.LoadSceneImmediate("paint");
            host.Run();
        }

        // Scenes are registered in static state, which would otherwise carry over into the next
        // test in this process.
        StaticState.ResetAll();
        return backend.Stats;
    }
}
