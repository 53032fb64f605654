using System.Numerics;

namespace Throng.Engine.Input;

/// <summary>
/// The game's view of input. Each frame the backend calls <see cref="BeginFrame"/> and then fills
/// <see cref="State"/>; game code reads named axes and buttons, which any number of providers
/// feed. Providers add up: an axis is the sum of what each gives, and the axes of the two sticks
/// (<see cref="moveStick"/>, <see cref="fireStick"/>) are read as one vector clamped to the unit
/// disc. A button is down when any provider holds it.
/// </summary>
public static class Input
{
    private static readonly List<IInputProvider> _providers = [];
    private static readonly Dictionary<string, ButtonEdge> _watchedButtons = new(StringComparer.Ordinal);
    private static IClipboard _clipboard = new MemoryClipboard();
    private static Vector2? _aimOrigin;

    static Input() => StaticState.RegisterReset(Reset);

    public static InputState State { get; } = new();

    public static IClipboard clipboard
    {
        get => _clipboard;
        set => _clipboard = value ?? new MemoryClipboard();
    }

    public static Vector2 mousePosition => State.pointerPosition;

    /// <summary>The movement stick, axes "Horizontal" and "Vertical".</summary>
    public static InputStick moveStick { get; } = new(InputAxes.Horizontal, InputAxes.Vertical);

    /// <summary>The aiming stick, axes "FireX" and "FireY": held to aim, let go to fire.</summary>
    public static InputStick fireStick { get; } = new(InputAxes.FireX, InputAxes.FireY);

    /// <summary>
    /// The screen point the mouse aims from, in pointer pixels (from the top-left, y down). The
    /// game moves it to where whatever aims shows on screen (see <see cref="SetAimOriginFromCamera"/>);
    /// until it does, the middle of the screen.
    /// </summary>
    public static Vector2 aimOrigin
    {
        get => _aimOrigin ?? new Vector2(Screen.width * 0.5f, Screen.height * 0.5f);
        set => _aimOrigin = value;
    }

    /// <summary>Counts input frames, so a stick knows whether it has been read in this one.</summary>
    internal static int frame { get; private set; }

    /// <summary>
    /// Aims from a camera's screen point, which counts from the bottom-left, y up; set straight
    /// into <see cref="aimOrigin"/> it would aim upside down.
    /// </summary>
    public static void SetAimOriginFromCamera(Vector3 cameraScreenPoint) =>
        _aimOrigin = new Vector2(cameraScreenPoint.X, Screen.height - cameraScreenPoint.Y);

    public static void AddProvider(IInputProvider provider)
    {
        if (!_providers.Contains(provider))
        {
            _providers.Add(provider);
        }
    }

    public static void RemoveProvider(IInputProvider provider) => _providers.Remove(provider);

    /// <summary>Closes the input frame: remembers where named buttons and both sticks stood, and clears the raw edges.</summary>
    public static void BeginFrame()
    {
        foreach (var pair in _watchedButtons)
        {
            pair.Value.WasDown = GetButton(pair.Key);
        }

        moveStick.EndFrame();
        fireStick.EndFrame();
        frame++;
        State.BeginFrame();
    }

    /// <summary>A stick's axis comes from its clamped vector; any other axis is the plain sum (mouse motion can pass 1).</summary>
    public static float GetAxis(string name)
    {
        if (name == moveStick.horizontalAxis)
        {
            return moveStick.value.X;
        }

        if (name == moveStick.verticalAxis)
        {
            return moveStick.value.Y;
        }

        if (name == fireStick.horizontalAxis)
        {
            return fireStick.value.X;
        }

        return name == fireStick.verticalAxis ? fireStick.value.Y : SumAxis(name);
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
        _aimOrigin = null;
        frame = 0;
        moveStick.Reset();
        fireStick.Reset();
        State.Clear();
        State.SetPointer(Vector2.Zero);
        State.BeginFrame();
    }

    internal static float SumAxis(string name)
    {
        var sum = 0f;
        for (var i = 0; i < _providers.Count; i++)
        {
            if (_providers[i].TryGetAxis(name, out var value))
            {
                sum += value;
            }
        }

        return sum;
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
