using System.Numerics;

namespace Throng.Engine.Input;

/// <summary>
/// The game's view of input. Each frame the backend calls <see cref="BeginFrame"/> and then fills
/// <see cref="State"/>; game code reads named axes and buttons, which any number of providers
/// feed. Where providers disagree the axis with the largest magnitude wins and a button is down
/// when any provider holds it.
/// </summary>
public static class Input
{
    private static readonly List<IInputProvider> _providers = [];
    private static readonly Dictionary<string, ButtonEdge> _watchedButtons = new(StringComparer.Ordinal);
    private static IClipboard _clipboard = new MemoryClipboard();

    static Input() => StaticState.RegisterReset(Reset);

    public static InputState State { get; } = new();

    public static IClipboard clipboard
    {
        get => _clipboard;
        set => _clipboard = value ?? new MemoryClipboard();
    }

    public static Vector2 mousePosition => State.pointerPosition;

    public static void AddProvider(IInputProvider provider)
    {
        if (!_providers.Contains(provider))
        {
            _providers.Add(provider);
        }
    }

    public static void RemoveProvider(IInputProvider provider) => _providers.Remove(provider);

    /// <summary>Remembers where named buttons stood and clears last frame's raw edges.</summary>
    public static void BeginFrame()
    {
        foreach (var pair in _watchedButtons)
        {
            pair.Value.WasDown = GetButton(pair.Key);
        }

        State.BeginFrame();
    }

    public static float GetAxis(string name)
    {
        var best = 0f;
        for (var i = 0; i < _providers.Count; i++)
        {
            if (_providers[i].TryGetAxis(name, out var value) && MathF.Abs(value) > MathF.Abs(best))
            {
                best = value;
            }
        }

        return best;
    }

    public static bool GetButton(string name)
    {
        for (var i = 0; i < _providers.Count; i++)
        {
            if (_providers[i].TryGetButton(name, out var down) && down)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>True in the frame a named button went down. The first query starts tracking the name.</summary>
    public static bool GetButtonDown(string name) => GetButton(name) && !Watch(name).WasDown;

    public static bool GetButtonUp(string name) => !GetButton(name) && Watch(name).WasDown;

    public static bool GetKey(Key key) => State.GetKey(key);

    public static bool GetKeyDown(Key key) => State.GetKeyDown(key);

    public static bool GetKeyUp(Key key) => State.GetKeyUp(key);

    public static bool GetMouseButton(MouseButton button) => State.GetMouseButton(button);

    public static bool GetMouseButtonDown(MouseButton button) => State.GetMouseButtonDown(button);

    public static bool GetMouseButtonUp(MouseButton button) => State.GetMouseButtonUp(button);

    public static void Reset()
    {
        _providers.Clear();
        _watchedButtons.Clear();
        _clipboard = new MemoryClipboard();
        State.Clear();
        State.SetPointer(Vector2.Zero);
        State.BeginFrame();
    }

    private static ButtonEdge Watch(string name)
    {
        if (!_watchedButtons.TryGetValue(name, out var edge))
        {
            _watchedButtons[name] = edge = new ButtonEdge();
        }

        return edge;
    }

    private sealed class ButtonEdge
    {
        public bool WasDown { get; set; }
    }
}
