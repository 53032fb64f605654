using System.Numerics;
using Raylib_cs;
using Throng.Engine.Desktop;
using Throng.Engine.UI;
using Throng.Game.Frontend;
using Throng.Game.Views;
using EngineInput = Throng.Engine.Input.Input;

namespace Throng.Desktop.Tests;

[Collection(InThisProcess.Name)]
public sealed class UiWindowTests
{
    // Window pixels of the gallery at 1280 × 720, where the canvas scale is one.
    private static readonly Rectangle _fadingPanel = new(640, 170, 600, 120);
    private static readonly Rectangle _nicknameText = new(76, 590, 300, 44);
    private static readonly Rectangle _consent = new(640, 320, 600, 360);
    private const string FadeButton = "780 126";
    private const string NicknameField = "320 612";

    private static readonly Vector3 _text = Rgb(UiPalette.Text);
    private static readonly Vector3 _muted = Rgb(UiPalette.MutedText);

    // The translucent selection blue over the field's own colour.
    private static readonly Vector3 _selection = new(37f, 73f, 127f);

    [UiInputFact]
    public void RealClicksAndTypingFadeThePanelFillAndSelectTheNicknameAndEndTheEditWithTheTypedText()
    {
        using var window = new UiGalleryWindow();
        window.Pump(30);
        var panelBefore = window.Capture("panel-before", _fadingPanel);
        var fieldBefore = window.Capture("field-before", _nicknameText);
        var consentBefore = window.Capture("consent-before", _consent);
        string? ended = null;
        GameObject.Find("Nickname")!.GetComponent<InputField>()!.onEndEdit.AddListener(text => ended = text);

        // Buttons act on release, and raylib sees a button only if it stays down across a frame.
        window.Send(0, $"mousemove --window {{window}} {FadeButton}");
        window.Press("mousedown 1", "mouseup 1", LeftButton, settleFrames: 40);
        var panelAfter = window.Capture("panel-after", _fadingPanel);

        // xdotool takes everything after "type" as text, so typing is a command line of its own.
        // It types a letter the keyboard map lacks by binding a spare key to it for the length
        // of the delay; a window that reads the key after the binding is gone sees nothing, and
        // on a loaded machine a frame can outlast 40 ms, so those letters get a long delay.
        window.Send(0, $"mousemove --window {{window}} {NicknameField}");
        window.Press("mousedown 1", "mouseup 1", LeftButton, settleFrames: 10);
        window.Send(10, "type --delay 40 Rook", "type --delay 500 Ёж", "type --delay 40 42");
        window.Press("keydown ctrl+a", "keyup ctrl+a", () => EngineInput.GetKey(Throng.Engine.Input.Key.A), settleFrames: 10);
        var selected = window.Capture("field-selected", _nicknameText);
        window.Pump(RenderStats.SteadyFrames);
        var focusedAllocations = window.Stats.SteadyAllocatedBytesPerFrame;
        window.Press("keydown Return", "keyup Return", () => EngineInput.GetKey(Throng.Engine.Input.Key.Enter), settleFrames: 10);
        var fieldAfter = window.Capture("field-after", _nicknameText);
        window.Pump(RenderStats.SteadyFrames);

        Assert.Equal("RookЁж42", ended);
        Assert.True(panelAfter.DifferingShare(panelBefore) > 0.5, $"the fading panel changed in only {panelAfter.DifferingShare(panelBefore):P0} of its pixels");
        Assert.Equal(0, window.Capture("consent-after", _consent).DifferingShare(consentBefore));
        Assert.True(selected.Count(_selection, 6) > 1000, $"selection highlight pixels after Ctrl+A: {selected.Count(_selection, 6)}");
        Assert.Equal(0, fieldAfter.Count(_selection, 6));
        Assert.Equal(0, focusedAllocations);
        Assert.Equal(0, window.Stats.SteadyAllocatedBytesPerFrame);

        // The muted placeholder gives way to the typed name in the text colour.
        var counts = $"placeholder colour {fieldBefore.Count(_muted, 12)} then {fieldAfter.Count(_muted, 12)}, text colour {fieldBefore.Count(_text, 12)} then {fieldAfter.Count(_text, 12)}";
        Assert.True(fieldBefore.Count(_muted, 12) > 40 && fieldBefore.Count(_text, 12) == 0, counts);
        Assert.True(fieldAfter.Count(_text, 12) > 40 && fieldAfter.Count(_muted, 12) < fieldBefore.Count(_muted, 12) / 4, counts);
    }

    private static bool LeftButton() => EngineInput.GetMouseButton(Throng.Engine.Input.MouseButton.Left);

    private static Vector3 Rgb(Throng.Engine.Maths.Color color) => new(color.r * 255f, color.g * 255f, color.b * 255f);
}
