using System.Numerics;

namespace Throng.Engine.Input;

/// <summary>
/// Axes and buttons set from code: tests, autoplay and replays. Values hold until changed, so a
/// script sets a stick once and runs frames.
/// </summary>
public sealed class ScriptedProvider : IInputProvider
{
    private readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _buttons = new(StringComparer.Ordinal);

    public void SetAxis(string name, float value) => _axes[name] = Mathf.Clamp(value, -1f, 1f);

    /// <summary>Sets both axes of a stick; zero lets it go.</summary>
    public void SetStick(InputStick stick, Vector2 value)
    {
        SetAxis(stick.horizontalAxis, value.X);
        SetAxis(stick.verticalAxis, value.Y);
    }

    public void SetButton(string name, bool down) => _buttons[name] = down;

    /// <summary>Forgets every value, so the names fall back to the other providers.</summary>
    public void Clear()
    {
        _axes.Clear();
        _buttons.Clear();
    }

    public bool TryGetAxis(string name, out float value) => _axes.TryGetValue(name, out value);

    public bool TryGetButton(string name, out bool down) => _buttons.TryGetValue(name, out down);
}
