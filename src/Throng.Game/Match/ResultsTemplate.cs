using System.Numerics;
using Throng.Engine.UI;
using Throng.Game.Frontend;

namespace Throng.Game.Match;

/// <summary>
/// The results screen as the match module creates it under the interface root: a centred panel
/// with a row per place, the human's score and crowd, and the two buttons.
/// </summary>
public static class ResultsTemplate
{
    public const string Name = "Results";
    public const string RootUITag = "RootUI";

    /// <summary>Six teams at most play a match, so six rows show every place.</summary>
    public const int RowCount = 6;

    private const float Width = 640f;
    private const float RowHeight = 44f;
    private const float FirstRowY = 120f;

    /// <summary>Registers the template and the tag of the interface root it goes under.</summary>
    public static void Install()
    {
        TagManager.AddTag(RootUITag);
        Resources.Register(new Prefab(Name, Build));
    }

    private static GameObject Build()
    {
        var root = new GameObject(Name);
        root.AddComponent<RectTransform>().Stretch();
        var result = root.AddComponent<GameResult>();

        var panel = UiFactory.Panel("Panel", root.transform, Vector2.Zero, new Vector2(Width, 560f), anchor: new Vector2(0.5f, 0.5f)).transform;
        UiFactory.LocalizedLabel("Title", panel, new Vector2(30f, 20f), new Vector2(Width - 60f, 50f), "Results/TITLE", 34f, TextAnchor.MiddleCenter);
        Columns(panel, "Header", 80f, out var place, out var name, out var score);
        Localize(place, "Results/PLACE");
        Localize(name, "Results/NAME");
        Localize(score, "Results/SCORE");

        for (var i = 0; i < RowCount; i++)
        {
            result._lines.Add(Row(panel, i));
        }

        var summaryY = FirstRowY + (RowCount * RowHeight) + 16f;
        result._scoreValue = Summary(panel, "YourScore", summaryY, "Results/YOUR_SCORE");
        result._teamSizeValue = Summary(panel, "YourCrowd", summaryY + 36f, "Results/CROWD");

        UiFactory.Button("PlayAgain", panel, new Vector2(30f, 488f), new Vector2(280f, 52f), "Results/PLAY_AGAIN")
            .onClick.AddListener(GameResult.PlayAgainPressed);
        UiFactory.Button("ToHome", panel, new Vector2(330f, 488f), new Vector2(280f, 52f), "Results/TO_HOME", primary: false)
            .onClick.AddListener(result.ToHome);
        return root;
    }

    private static ResultLine Row(Transform panel, int index)
    {
        var row = Columns(panel, "Row" + (index + 1), FirstRowY + (index * RowHeight), out var place, out var name, out var score);
        var line = row.gameObject.AddComponent<ResultLine>();
        line._rankLabel = place;
        line._nameLabel = name;
        line._scoreLabel = score;
        return line;
    }

    private static RectTransform Columns(Transform panel, string rowName, float y, out Text place, out Text name, out Text score)
    {
        var row = UiFactory.Element(rowName, panel, new Vector2(30f, y), new Vector2(Width - 60f, 40f));
        place = UiFactory.Label("Place", row.transform, Vector2.Zero, new Vector2(90f, 40f), string.Empty, 24f, TextAnchor.MiddleCenter);
        name = UiFactory.Label("Name", row.transform, new Vector2(100f, 0f), new Vector2(310f, 40f), string.Empty, 24f);
        score = UiFactory.Label("Score", row.transform, new Vector2(420f, 0f), new Vector2(160f, 40f), string.Empty, 24f, TextAnchor.MiddleRight);
        return row;
    }

    private static Text Summary(Transform panel, string name, float y, string term)
    {
        UiFactory.LocalizedLabel(name + "Label", panel, new Vector2(30f, y), new Vector2(380f, 32f), term);
        return UiFactory.Label(name, panel, new Vector2(420f, y), new Vector2(190f, 32f), "0", 22f, TextAnchor.MiddleRight);
    }

    private static void Localize(Text label, string term)
    {
        label.color = UiPalette.MutedText;
        label.gameObject.AddComponent<LocalizedLabel>().term = term;
    }
}
