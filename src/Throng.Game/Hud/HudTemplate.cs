/*
 * Builds the match interface as a tree of objects in code and wires each component by writing its
 * internal fields straight after adding it. Build makes a root stretched over the interface, then
 * calls one private builder per part, and children added later are drawn over earlier ones, so the
 * order of those calls is also the stacking order. Two builders return their component so that
 * Build can link the score board to the team list. AddPlayerVisible stands apart: it sets up the
 * camera rig, not the interface.
 */
using System.Numerics;
using Throng.Engine.Platform;
using Throng.Engine.UI;
using Throng.Game.Views;

namespace Throng.Game.Hud;

/// <summary>
/// The in-match interface as the game scene builds it under its interface root: the score board
/// top left, the clock top centre, every team's score top right, the ammunition bottom centre, a
/// marker per player and the pause window. Everything is anchored to an edge or the centre, so it
/// follows the window down to 640×360.
/// </summary>
public static class HudTemplate
{
    public const string Name = "Hud";

    /// <summary>Six teams at most play a match.</summary>
    public const int LineCount = 6;

    private const float LineWidth = 250f;
    private const float LineHeight = 36f;
    private const float LineGap = 4f;
    private const float MarkerSize = 40f;

    public static GameObject Build(Transform rootUI, HudSettings settings)
    {
        var hud = UiFactory.Stretched(Name, rootUI);
        // Sits on the root because it deactivates its own object: everything below goes with it,
        // the pause menu included.
        hud.gameObject.AddComponent<HideOnMatchEnd>();
        var board = Board(hud.transform);
        Clock(hud.transform);
        // GameScore passes its score table to this list at each refresh; left null, the board
        // would still work but the team list would get no scores from it.
        board._teamList = TeamScores(hud.transform);

        // Over the panels: a leader off the top of the screen puts its marker where the board or
        // the team scores are, and a marker drawn under them is no marker at all.
        Markers(hud.transform, settings);
        AmmoDisplays(hud.transform, settings);
        PauseWindow(hud.transform);
        return hud.gameObject;
    }

    /// <summary>Adds the component that sizes the camera by the crowd to the camera rig.</summary>
    public static PlayerVisible AddPlayerVisible(GameObject cameraRig, HudSettings settings)
    {
        // The settings are written after the component is added, so they are not there yet for
        // anything it runs during the add.
        var visible = cameraRig.AddComponent<PlayerVisible>();
        visible._curveDistanceCam = settings.CameraDistance;
        visible._distMaxSize = settings.DistMaxSize;
        visible._forceClipRange = settings.ClipRange;
        visible._forceAlphaRange = settings.AlphaRange;
        return visible;
    }

    private static GameScore Board(Transform hud)
    {
        var board = UiFactory.Element("ScoreBoard", hud, new Vector2(12f, 12f), new Vector2(LineWidth, LineCount * (LineHeight + LineGap)), Vector2.Zero);
        var score = board.gameObject.AddComponent<GameScore>();
        for (var i = 0; i < LineCount; i++)
        {
            // Add the lines from top to bottom: GameScore takes the position of line k as the slot
            // for place k + 1, so another order would put the leader elsewhere.
            score._scores.Add(Line(board.transform, i));
        }

        return score;
    }

    private static ScoreLine Line(Transform board, int index)
    {
        var panel = UiFactory.Panel("Line" + index, board, new Vector2(0f, index * (LineHeight + LineGap)), new Vector2(LineWidth, LineHeight), UiPalette.Panel, Vector2.Zero);
        var line = panel.gameObject.AddComponent<ScoreLine>();
        var strip = UiFactory.Panel("Colour", panel.transform, new Vector2(0f, 0f), new Vector2(6f, LineHeight), Color.white, Vector2.Zero);
        strip.sprite = null;
        line._colorImages.Add(strip);
        var avatar = UiFactory.Panel("Avatar", panel.transform, new Vector2(12f, 4f), new Vector2(LineHeight - 8f, LineHeight - 8f), Color.white, Vector2.Zero);
        avatar.type = ImageType.Simple;
        line._avatar = avatar;
        // The name gets 250 − 48 − 70 = 132 px and ends at 180, where the score begins; the
        // score's 62 px then leave 8 px at the right.
        line._userNameLabel = UiFactory.Label("Name", panel.transform, new Vector2(48f, 0f), new Vector2(LineWidth - 48f - 70f, LineHeight), "", 18f);
        line._scoreLabel = UiFactory.Label("Score", panel.transform, new Vector2(LineWidth - 70f, 0f), new Vector2(62f, LineHeight), "0", 18f, TextAnchor.MiddleRight);
        return line;
    }

    private static void Clock(Transform hud)
    {
        var panel = UiFactory.Panel("Clock", hud, new Vector2(0f, 12f), new Vector2(140f, 50f), UiPalette.Panel, new Vector2(0.5f, 0f));
        var label = UiFactory.Label("Time", panel.transform, Vector2.Zero, new Vector2(140f, 50f), "--:--", 32f, TextAnchor.MiddleCenter);
        label.gameObject.AddComponent<Timer>()._text = label;
    }

    private static Score TeamScores(Transform hud)
    {
        // Looked up once, while building; a missing translation falls back to the English word.
        var heading = LocalizationManager.TryGetTranslation("Hud/SCORES", out var text) ? text : "Scores";
        var panel = UiFactory.Panel("TeamScoresPanel", hud, new Vector2(-12f, 12f), new Vector2(240f, 150f), UiPalette.Panel, new Vector2(1f, 0f));
        var label = UiFactory.Label("TeamScores", panel.transform, new Vector2(10f, 6f), new Vector2(220f, 138f), heading, 16f, TextAnchor.UpperRight);
        label.richText = true;
        var list = label.gameObject.AddComponent<Score>();
        list._text = label;
        return list;
    }

    private static void AmmoDisplays(Transform hud, HudSettings settings)
    {
        var bar = UiFactory.Panel("AmmoBar", hud, new Vector2(0f, -20f), new Vector2(260f, 18f), UiPalette.Panel, new Vector2(0.5f, 1f));
        bar.sprite = null;
        var full = UiFactory.Panel("Full", bar.transform, Vector2.Zero, Vector2.Zero, UiPalette.Accent);
        full.sprite = null;
        // Both parts must fill the bar first, as ImageAmmo moves only one anchor of each. With 4
        // of 10 rounds the full part ends, and the empty part starts, at 0.4 of the width: 104 of
        // 260 px.
        full.GetComponent<RectTransform>()!.Stretch();
        var empty = UiFactory.Panel("Empty", bar.transform, Vector2.Zero, Vector2.Zero, UiPalette.PanelLight);
        empty.sprite = null;
        empty.GetComponent<RectTransform>()!.Stretch();
        var image = bar.gameObject.AddComponent<ImageAmmo>();
        image._countMax = settings.CountMax;
        image._full = full.GetComponent<RectTransform>();
        image._empty = empty.GetComponent<RectTransform>();

        var label = UiFactory.Label("AmmoCount", hud, new Vector2(0f, -42f), new Vector2(260f, 28f), "x", 22f, TextAnchor.MiddleCenter);
        // The label is made without an anchor, so it is set here; otherwise −42 would not count up
        // from the bottom edge, where the bar already takes 20 to 38 px.
        label.GetComponent<RectTransform>()!.Anchor(new Vector2(0.5f, 1f));
        label.gameObject.AddComponent<Ammo>()._text = label;
    }

    private static void Markers(Transform hud, HudSettings settings)
    {
        var layer = UiFactory.Stretched("Markers", hud);
        for (var i = 0; i < LineCount; i++)
        {
            // Creation order decides ownership: PlayerMarkers gives marker k to the leader of team
            // k.
            Marker(layer.transform, i, settings.ArrowClip);
        }

        // Must sit on the layer itself, since it looks for the markers among its own children.
        layer.gameObject.AddComponent<PlayerMarkers>();
    }

    private static void Marker(Transform layer, int index, AnimationClip arrowClip)
    {
        var marker = UiFactory.Element("Marker" + index, layer, Vector2.Zero, new Vector2(MarkerSize, MarkerSize), new Vector2(0.5f, 0.5f));
        var group = marker.gameObject.AddComponent<CanvasGroup>();

        // Hidden until a leader is attached.
        group.alpha = 0f;
        // Zero alpha alone does not stop a marker from catching the pointer, and the markers lie
        // over the panels.
        group.blocksRaycasts = false;
        var target = marker.gameObject.AddComponent<PlayerTarget>();
        target._canvasGroup = group;
        target._arrowClip = arrowClip;

        // The arrow turns about the badge's centre, its tip riding the badge's rim.
        var arrow = UiFactory.Element("Arrow", marker.transform, Vector2.Zero, new Vector2(MarkerSize, MarkerSize), new Vector2(0.5f, 0.5f));
        // The tip's centre is 20 + 2 = 22 px above the badge's. Turned by 45°, the 14 px square
        // reaches about 9.9 px each way, so it spans roughly 12 to 32 px from the centre, and the
        // badge, added later, covers the part inside 20.
        var tip = UiFactory.Panel("Tip", arrow.transform, new Vector2(0f, -(MarkerSize * 0.5f) - 2f), new Vector2(14f, 14f), Color.white, new Vector2(0.5f, 0.5f));
        tip.sprite = null;
        tip.GetComponent<RectTransform>()!.localRotation = 45f;
        target._images.Add(tip);

        var badge = UiFactory.Panel("Badge", marker.transform, Vector2.Zero, new Vector2(MarkerSize, MarkerSize), Color.white, new Vector2(0.5f, 0.5f));
        // Each border is half of MarkerSize, so the corners meet with no middle left to stretch;
        // change the two together.
        badge.border = new SliceBorder(20f, 20f, 20f, 20f);
        target._images.Add(badge);
        target._teamSizeLabel = UiFactory.Label("Size", badge.transform, Vector2.Zero, new Vector2(MarkerSize, MarkerSize), "0", 18f, TextAnchor.MiddleCenter, UiPalette.AccentText);
    }

    private static void PauseWindow(Transform hud)
    {
        // On the root, not on the overlay: the overlay starts inactive, and a component there
        // would get no Update to notice the key that opens it.
        var pause = hud.gameObject.AddComponent<PauseMenu>();
        var overlay = UiFactory.Stretched("Pause", hud);
        var window = overlay.gameObject.AddComponent<Window>();
        pause._window = window;
        var panel = UiFactory.Panel("Panel", overlay.transform, Vector2.Zero, new Vector2(380f, 230f), anchor: new Vector2(0.5f, 0.5f)).transform;
        UiFactory.LocalizedLabel("Title", panel, new Vector2(20f, 16f), new Vector2(340f, 50f), "Hud/PAUSED", 32f, TextAnchor.MiddleCenter);
        UiFactory.Button("Resume", panel, new Vector2(40f, 84f), new Vector2(300f, 52f), "Hud/RESUME").onClick.AddListener(pause.Resume);
        // Leave resumes before it ends the match, so game time is not left at zero.
        UiFactory.Button("Leave", panel, new Vector2(40f, 150f), new Vector2(300f, 52f), "Hud/LEAVE", primary: false).onClick.AddListener(pause.Leave);
        // Hidden only once it is fully built; PauseMenu opens it through the Window.
        overlay.gameObject.SetActive(false);
    }
}
