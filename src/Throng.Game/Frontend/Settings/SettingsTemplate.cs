/*
 * Assembles the settings window's object tree in code and hands its controls to a SettingsView,
 * which holds the behaviour. Build creates the root with its Window and view, then a panel where
 * Row lays out each labelled strip and a slider, Switch or a pair of arrows fills the strip's
 * right-hand column. The view's fields have to be set before the root first becomes active,
 * because its Awake and Start read them; Build returns with the root still inactive. The
 * difficulty is the one setting read here, and the view fills in the others once it wakes.
 */
using System.Numerics;
using Throng.Engine.Platform;
using Throng.Engine.UI;
using Throng.Game.Combat.Bots;
using Throng.Game.Sound;
using Throng.Game.Views;

namespace Throng.Game.Frontend.Settings;

/// <summary>
/// The settings window: music and effect volumes, the quality switch, the language arrows, the
/// game-services switch, the frame-rate and difficulty arrows and a close button, one row each. Built closed; the menu opens it.
/// Escape (or the gamepad's back button) closes it like the button does.
/// </summary>
public static class SettingsTemplate
{
    public const string Name = "Settings";

    private const float Width = 620f;
    /// <summary>
    /// Has to grow with the rows: the seventh ends at 100 + 7 * 64 = 548 and the close button
    /// starts at 688 - 84 = 604, so an eighth, ending at 612, would run into the button.
    /// </summary>
    private const float Height = 688f;
    private const float Margin = 40f;
    private const float RowHeight = 64f;
    private const float FirstRowY = 100f;
    private const float ControlX = 280f;
    /// <summary>
    /// What is left of a row beside its label: 620 - 80 - 280 = 260, so controls end at 540, the
    /// row's right edge.
    /// </summary>
    private const float ControlWidth = Width - (2f * Margin) - ControlX;
    private static readonly Vector2 _switchSize = new(84f, 40f);
    private static readonly Vector2 _knobSize = new(36f, 36f);
    private static readonly Vector2 _arrowSize = new(48f, 44f);

    /// <summary>Builds the window under <paramref name="parent"/>, closed.</summary>
    public static Window Build(Transform parent)
    {
        var root = new GameObject(Name);

        // Built asleep, so every component wakes with its fields already set.
        root.SetActive(false);
        root.transform.SetParent(parent, worldPositionStays: false);
        root.AddComponent<RectTransform>().Stretch();
        var window = root.AddComponent<Window>();
        window.closeOnCancel = true;
        var view = root.AddComponent<SettingsView>();

        var panel = UiFactory.Panel("Panel", root.transform, Vector2.Zero, new Vector2(Width, Height), anchor: new Vector2(0.5f, 0.5f)).transform;
        UiFactory.LocalizedLabel("Title", panel, new Vector2(Margin, 24f), new Vector2(Width - (2f * Margin), 50f), "Settings/TITLE", 34f, TextAnchor.MiddleCenter);

        view._musicVolume = UiFactory.Slider("MusicVolume", Row(panel, 0, "Settings/MUSIC"), new Vector2(ControlX, 25f), ControlWidth, 1f);
        view._soundVolume = UiFactory.Slider("SoundVolume", Row(panel, 1, "Settings/SOUND"), new Vector2(ControlX, 25f), ControlWidth, 1f);
        (view._highQualityToggle, _) = Switch("HighQuality", Row(panel, 2, "Settings/HIGH_QUALITY"));
        Language(Row(panel, 3, "Settings/LANGUAGE"), view);
        GameServicesRow(Row(panel, 4, "Settings/GAME_SERVICES"), view);
        view._frameRateLabel = Arrows(Row(panel, 5, "Settings/FRAME_RATE"), view.NextFrameRate);
        DifficultyRow(Row(panel, 6, "Settings/DIFFICULTY"), view);

        const float buttonWidth = 240f;
        // Clicking returns the button it was given, so the closing listener is added after the one
        // that plays the sound.
        Clicking(UiFactory.Button("Close", panel, new Vector2((Width - buttonWidth) * 0.5f, Height - 84f), new Vector2(buttonWidth, 56f), "Settings/CLOSE"))
            .onClick.AddListener(window.Close);
        return window;
    }

    // Every button of the window answers a press with the interface click.
    private static Button Clicking(Button button)
    {
        var helper = button.gameObject.AddComponent<SoundHelper>();
        helper.Clip = SoundLibrary.Get(SoundLibrary.Button);
        button.onClick.AddListener(helper.Play);
        return button;
    }

    /// <summary>
    /// The index counts from 0 but the object's name from 1: index 2 gives "Row3" at y = 100 + 2 *
    /// 64 = 228. Controls are placed relative to the returned row, not to the panel.
    /// </summary>
    private static Transform Row(Transform panel, int index, string term)
    {
        var row = UiFactory.Element("Row" + (index + 1), panel, new Vector2(Margin, FirstRowY + (index * RowHeight)), new Vector2(Width - (2f * Margin), RowHeight)).transform;
        // Stops 20 short of ControlX, so a long term keeps a gap before the control.
        UiFactory.LocalizedLabel("Label", row, Vector2.Zero, new Vector2(ControlX - 20f, RowHeight), term, 24f);
        return row;
    }

    /// <summary>
    /// Returns both parts because a caller that sets the toggle without notifying has to move the
    /// SwitchUI itself.
    /// </summary>
    private static (Toggle Toggle, SwitchUI Switch) Switch(string name, Transform row)
    {
        var track = UiFactory.Panel(name, row, new Vector2(ControlX, (RowHeight - _switchSize.Y) * 0.5f), _switchSize, UiPalette.PanelLight);
        // Half the track's height of 40, as the knob's 18 is half of 36; these are plain numbers,
        // so change them along with the sizes.
        track.border = new SliceBorder(20f, 20f, 20f, 20f);
        var knob = UiFactory.Panel("Knob", track.transform, Vector2.Zero, _knobSize, UiPalette.Text, anchor: new Vector2(0.5f, 0.5f));
        knob.border = new SliceBorder(18f, 18f, 18f, 18f);
        // The knob lies over the track, which carries the Toggle; as a raycast target it would
        // take the presses meant for it.
        knob.raycastTarget = false;

        var toggle = track.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = track;
        var view = track.gameObject.AddComponent<SwitchUI>();
        view._image = track;
        view._statusItem = knob.rectTransform;
        // The same colour the track was created with, so the switch looks off until its first
        // status change.
        view._nonActiveColor = UiPalette.PanelLight;
        view._activeColor = UiPalette.Accent;
        // Makes the look follow every notified change of the toggle, which is why the quality row
        // can discard the SwitchUI.
        toggle.onValueChanged.AddListener(view.ChangeStatus);
        return (toggle, view);
    }

    private static void Language(Transform row, SettingsView view) => view._languageLabel = Arrows(row, view.NextLanguage, "Language");

    // A value between a previous and a next arrow; the arrows step it with false and true.
    private static Text Arrows(Transform row, Action<bool> step, string labelName = "Value")
    {
        var y = (RowHeight - _arrowSize.Y) * 0.5f;
        Clicking(UiFactory.Button("Previous", row, new Vector2(ControlX, y), _arrowSize, "Settings/PREVIOUS", primary: false))
            .onClick.AddListener(() => step(false));
        // Takes the space between the arrows, 260 - 2 * 48 = 164. It starts empty because
        // SettingsView.Awake writes the language and the frame rate into it.
        var label = UiFactory.Label(labelName, row, new Vector2(ControlX + _arrowSize.X, 0f), new Vector2(ControlWidth - (2f * _arrowSize.X), RowHeight), string.Empty, 24f, TextAnchor.MiddleCenter);
        Clicking(UiFactory.Button("Next", row, new Vector2(ControlX + ControlWidth - _arrowSize.X, y), _arrowSize, "Settings/NEXT", primary: false))
            .onClick.AddListener(() => step(true));
        return label;
    }

    /// <summary>
    /// Laid out like Arrows, but with a localised label: NextDifficulty changes the label's term,
    /// where the language and frame-rate steps write plain text.
    /// </summary>
    private static void DifficultyRow(Transform row, SettingsView view)
    {
        var y = (RowHeight - _arrowSize.Y) * 0.5f;
        Clicking(UiFactory.Button("EasierDifficulty", row, new Vector2(ControlX, y), _arrowSize, "Settings/PREVIOUS", primary: false))
            .onClick.AddListener(() => view.NextDifficulty(false));
        // Starts from the current difficulty because SettingsView.Awake does not fill this label;
        // NextDifficulty only updates it after a press.
        var label = UiFactory.LocalizedLabel("Difficulty", row, new Vector2(ControlX + _arrowSize.X, 0f), new Vector2(ControlWidth - (2f * _arrowSize.X), RowHeight), SettingsView.DifficultyTerm(BotsContent.Difficulty), 24f, TextAnchor.MiddleCenter);
        view._difficultyLabel = label.GetComponent<LocalizedLabel>();
        Clicking(UiFactory.Button("HarderDifficulty", row, new Vector2(ControlX + ControlWidth - _arrowSize.X, y), _arrowSize, "Settings/NEXT", primary: false))
            .onClick.AddListener(() => view.NextDifficulty(true));
    }

    // Where the platform has no game services the switch is still shown, off and greyed, with a
    // line saying why, so the row reads the same on every platform.
    private static void GameServicesRow(Transform row, SettingsView view)
    {
        var (toggle, knobSwitch) = Switch("GameServices", row);
        view._gameServiceLogIn = toggle;
        // Kept for SettingsView.SignInFinished, which sets the toggle without notifying and so has
        // to pass the status to the switch itself.
        view._gameServiceSwitch = knobSwitch;
        if (!GameServices.isSupported)
        {
            toggle.interactable = false;
            // Fills the rest of the row beside the switch: from 280 + 84 + 16 = 380, 160 wide, up
            // to the right edge at 540.
            var note = UiFactory.LocalizedLabel("Unavailable", row, new Vector2(ControlX + _switchSize.X + 16f, 0f), new Vector2(ControlWidth - _switchSize.X - 16f, RowHeight), "Settings/GAME_SERVICES_UNAVAILABLE", 18f);
            note.color = UiPalette.MutedText;
        }
    }
}
