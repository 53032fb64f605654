/*
 * Builds the results screen from code instead of a stored asset. Install registers the Build
 * method as a prefab under Name, and the match controller loads it by that name when a match ends,
 * placing it under the object tagged RootUITag if there is one. Build lays out a fixed-size panel
 * and hands it to Ranking, Summary, Chart and Level, which store the labels and images that change
 * in the fields of GameResult, ResultLine and CrowdChart. Those components fill in the values
 * later, so a field left unset here has nothing to show them on.
 */
using System.Numerics;
using Throng.Engine.UI;
using Throng.Game.Views;

namespace Throng.Game.Match;

/// <summary>
/// The results screen as the match module creates it under the interface root: a centred panel
/// with the ranking and the player's score on the left, the crowd chart and the level bar on the
/// right, and the return button below.
/// </summary>
public static class ResultsTemplate
{
    /// <summary>
    /// Both the key the template is registered and loaded under and the name of the root object, so
    /// registration and lookup have to keep sharing this constant.
    /// </summary>
    public const string Name = "Results";
    public const string RootUITag = "RootUI";

    /// <summary>Six teams at most play a match, so six rows show every place.</summary>
    public const int RowCount = 6;

    /// <summary>The return button leads to the main menu.</summary>
    public const string HomeButtonTerm = "Results/TO_HOME";

    private const float Width = 1200f;
    private const float Height = 660f;
    private const float Margin = 30f;
    private const float ColumnWidth = 555f;
    /// <summary>
    /// Left edge of the right column: 1200 - 30 - 555 = 615. The left column ends at 30 + 555 =
    /// 585, which leaves a gap of 30 between the two, the same as the outer margin.
    /// </summary>
    private const float RightX = Width - Margin - ColumnWidth;
    private const float RowHeight = 44f;
    /// <summary>
    /// Y grows downwards from the top of the panel. Six rows of 44 run from 120 to 384, and the
    /// summary starts from that end, so a change to the row height or count moves the summary
    /// towards the return button at 580.
    /// </summary>
    private const float FirstRowY = 120f;
    private const float ChartY = 116f;
    private const float ChartHeight = 250f;
    /// <summary>
    /// Set by hand, not derived: the chart ends at 116 + 250 = 366, so a taller chart needs this
    /// moved down too.
    /// </summary>
    private const float LevelY = 390f;

    /// <summary>
    /// The accent colour at low opacity, so the marked row is tinted and its text stays readable.
    /// </summary>
    private static readonly Color _highlight = new(UiPalette.Accent.r, UiPalette.Accent.g, UiPalette.Accent.b, 0.18f);

    /// <summary>Registers the template and the tag of the interface root it goes under.</summary>
    public static void Install()
    {
        // Has to run before the first match ends: without the template the match controller logs
        // an error and shows no results, and without the tag it looks for no interface root.
        TagManager.AddTag(RootUITag);
        Resources.Register(new Prefab(Name, Build));
    }

    private static GameObject Build()
    {
        var root = new GameObject(Name);
        root.AddComponent<RectTransform>().Stretch();
        // On the root object itself, because the match controller asks the instantiated root for
        // this component.
        var result = root.AddComponent<GameResult>();

        var panel = UiFactory.Panel("Panel", root.transform, Vector2.Zero, new Vector2(Width, Height), anchor: new Vector2(0.5f, 0.5f)).transform;
        UiFactory.LocalizedLabel("Title", panel, new Vector2(Margin, 18f), new Vector2(Width - (2f * Margin), 50f), "Results/TITLE", 34f, TextAnchor.MiddleCenter);

        Ranking(panel, result);
        Summary(panel, result);
        result._chart = Chart(panel);
        Level(panel, result);

        const float buttonWidth = 320f;
        var home = UiFactory.Button("ToHome", panel, new Vector2((Width - buttonWidth) * 0.5f, Height - 80f), new Vector2(buttonWidth, 56f), HomeButtonTerm);
        home.onClick.AddListener(result.ToHome);
        home.gameObject.AddComponent<FirstSelection>().Target = home;
        return root;
    }

    private static void Ranking(Transform panel, GameResult result)
    {
        var header = UiFactory.Element("Header", panel, new Vector2(Margin, 80f), new Vector2(ColumnWidth, 36f));
        Muted(UiFactory.LocalizedLabel("Place", header.transform, Vector2.Zero, new Vector2(60f, 36f), "Results/PLACE", 20f, TextAnchor.MiddleCenter));
        Muted(UiFactory.LocalizedLabel("Name", header.transform, new Vector2(124f, 0f), new Vector2(280f, 36f), "Results/NAME", 20f));
        Muted(UiFactory.LocalizedLabel("Score", header.transform, new Vector2(405f, 0f), new Vector2(150f, 36f), "Results/SCORE", 20f, TextAnchor.MiddleRight));

        for (var i = 0; i < RowCount; i++)
        {
            // Added from top to bottom, so the index in the list is the place minus one.
            result._lines.Add(Row(panel, i));
        }
    }

    private static ResultLine Row(Transform panel, int index)
    {
        // Row index 5 sits at 120 + 5 * 44 = 340. The height is 4 less than the step, which leaves
        // a gap between neighbouring rows.
        var row = UiFactory.Element("Row" + (index + 1), panel, new Vector2(Margin, FirstRowY + (index * RowHeight)), new Vector2(ColumnWidth, RowHeight - 4f));
        var line = row.gameObject.AddComponent<ResultLine>();
        // The field on the line is the image; the last argument is this class's colour of the same
        // name. It starts disabled and appears only through SetHighlighted.
        line._highlight = Plain(UiFactory.Panel("Highlight", row.transform, Vector2.Zero, row.sizeDelta, _highlight));
        line._highlight.enabled = false;
        line._rankLabel = UiFactory.Label("Place", row.transform, Vector2.Zero, new Vector2(60f, 40f), string.Empty, 24f, TextAnchor.MiddleCenter);
        line._swatch = Plain(UiFactory.Element("Colour", row.transform, new Vector2(64f, 6f), new Vector2(8f, 28f)).gameObject.AddComponent<Image>());
        line._avatar = Plain(UiFactory.Element("Avatar", row.transform, new Vector2(80f, 2f), new Vector2(36f, 36f)).gameObject.AddComponent<Image>());
        line._nameLabel = UiFactory.Label("Name", row.transform, new Vector2(124f, 0f), new Vector2(280f, 40f), string.Empty, 24f);
        line._scoreLabel = UiFactory.Label("Score", row.transform, new Vector2(405f, 0f), new Vector2(150f, 40f), string.Empty, 24f, TextAnchor.MiddleRight);
        return line;
    }

    private static void Summary(Transform panel, GameResult result)
    {
        // 120 + 6 * 44 + 12 = 396; the three lines follow 36 apart, at 396, 432 and 468.
        var y = FirstRowY + (RowCount * RowHeight) + 12f;
        result._scoreValue = SummaryLine(panel, "YourScore", y, "Results/YOUR_SCORE");
        result._teamSizeValue = SummaryLine(panel, "YourCrowd", y + 36f, "Results/CROWD");
        result._bestScoreValue = SummaryLine(panel, "BestScore", y + 72f, "Results/BEST_SCORE");
        // Shares the best score's line, between its term, which ends at x 260, and its value,
        // which starts at 445. It stays inactive until the result turns it on.
        var newBest = UiFactory.LocalizedLabel("NewBest", panel, new Vector2(Margin + 230f, y + 72f), new Vector2(180f, 32f), "Results/NEW_BEST", 22f, TextAnchor.MiddleRight);
        newBest.color = UiPalette.Accent;
        newBest.gameObject.SetActive(false);
        result._newBest = newBest.gameObject;
    }

    private static Text SummaryLine(Transform panel, string name, float y, string term)
    {
        UiFactory.LocalizedLabel(name + "Label", panel, new Vector2(Margin, y), new Vector2(230f, 32f), term);
        // The value's right edge is 30 + 415 + 140 = 585, the end of the column, in line with the
        // scores above.
        return UiFactory.Label(name, panel, new Vector2(Margin + 415f, y), new Vector2(140f, 32f), "0", 22f, TextAnchor.MiddleRight);
    }

    // The plot sits inside a frame whose margins hold the scale: the peak crowd top left, 0 at
    // the bottom, the match's length in seconds at the bottom right.
    private static CrowdChart Chart(Transform panel)
    {
        UiFactory.LocalizedLabel("ChartTitle", panel, new Vector2(RightX, 80f), new Vector2(ColumnWidth, 36f), "Results/CROWDS", 20f).color = UiPalette.MutedText;
        var frame = UiFactory.Panel("Chart", panel, new Vector2(RightX, ChartY), new Vector2(ColumnWidth, ChartHeight), UiPalette.Field);
        var chart = frame.gameObject.AddComponent<CrowdChart>();
        const float left = 48f;
        const float top = 12f;
        const float bottom = 30f;
        // 555 - 48 - 14 = 493 wide and 250 - 12 - 30 = 208 high. The axis labels below are placed
        // from this size, so they follow when the margins change.
        var plotSize = new Vector2(ColumnWidth - left - 14f, ChartHeight - top - bottom);
        chart._plot = UiFactory.Element("Plot", frame.transform, new Vector2(left, top), plotSize);
        Plain(UiFactory.Element("Baseline", frame.transform, new Vector2(left, top + plotSize.Y), new Vector2(plotSize.X, 1f)).gameObject.AddComponent<Image>()).color = UiPalette.PanelLight;
        chart._peakLabel = Muted(UiFactory.Label("Peak", frame.transform, new Vector2(4f, top - 8f), new Vector2(left - 10f, 24f), "0", 18f, TextAnchor.MiddleRight));
        // Raised by 14, a little over half its height of 24, so the digit is roughly centred on
        // the baseline.
        Muted(UiFactory.Label("Zero", frame.transform, new Vector2(4f, top + plotSize.Y - 14f), new Vector2(left - 10f, 24f), "0", 18f, TextAnchor.MiddleRight));
        Muted(UiFactory.LocalizedLabel("TimeAxis", frame.transform, new Vector2(left, ChartHeight - bottom + 2f), new Vector2(plotSize.X, 26f), "Results/SECONDS", 18f, TextAnchor.MiddleCenter));
        chart._secondsLabel = Muted(UiFactory.Label("Seconds", frame.transform, new Vector2(left + plotSize.X - 100f, ChartHeight - bottom + 2f), new Vector2(100f, 26f), "0", 18f, TextAnchor.MiddleRight));
        return chart;
    }

    private static void Level(Transform panel, GameResult result)
    {
        UiFactory.LocalizedLabel("LevelLabel", panel, new Vector2(RightX, LevelY), new Vector2(150f, 40f), "Results/LEVEL", 24f);
        result._levelValue = UiFactory.Label("Level", panel, new Vector2(RightX + 150f, LevelY), new Vector2(90f, 40f), "1", 32f);
        var levelUp = UiFactory.LocalizedLabel("LevelUp", panel, new Vector2(RightX + 250f, LevelY), new Vector2(ColumnWidth - 250f, 40f), "Results/LEVEL_UP", 24f, TextAnchor.MiddleRight);
        levelUp.color = UiPalette.Accent;
        levelUp.gameObject.SetActive(false);
        result._levelUp = levelUp.gameObject;

        var track = UiFactory.Panel("LevelBar", panel, new Vector2(RightX, LevelY + 48f), new Vector2(ColumnWidth, 18f), UiPalette.PanelLight);
        var fill = UiFactory.Panel("Fill", track.transform, Vector2.Zero, new Vector2(ColumnWidth, 18f), UiPalette.Accent);
        // The fill has the full width of the track and shows progress through fillAmount, from 0
        // to 1, without being resized.
        fill.type = ImageType.Filled;
        fill.fillAmount = 0f;
        result._levelBar = fill;

        var y = LevelY + 74f;
        UiFactory.LocalizedLabel("XpLabel", panel, new Vector2(RightX, y), new Vector2(200f, 32f), "Results/XP");
        result._xpGained = UiFactory.Label("XpGained", panel, new Vector2(RightX + 200f, y), new Vector2(140f, 32f), "+0", 22f, TextAnchor.MiddleCenter, UiPalette.Accent);
        result._xpValue = UiFactory.Label("Xp", panel, new Vector2(RightX + 340f, y), new Vector2(ColumnWidth - 340f, 32f), "0 / 0", 22f, TextAnchor.MiddleRight);
    }

    /// <summary>
    /// For decoration only: the image no longer catches the pointer. Returns its argument so the
    /// call can wrap a creation.
    /// </summary>
    private static Image Plain(Image image)
    {
        image.raycastTarget = false;
        return image;
    }

    private static Text Muted(Text label)
    {
        label.color = UiPalette.MutedText;
        return label;
    }
}
