namespace Throng.Engine.UI;

/// <summary>
/// A modal dialog: while its object is active it lays <see cref="dimColor"/> over everything drawn
/// before it and takes all input, so nothing behind it can be clicked or reached with Tab.
/// Opening and closing switch the object on and off; a fade (a canvas group animated by the
/// game) can run on top of that.
/// </summary>
public sealed class Window : Behaviour
{
    public Color dimColor { get; set; } = new(0f, 0f, 0f, 0.6f);

    /// <summary>Escape (or the gamepad's back button) closes the window when set.</summary>
    public bool closeOnCancel { get; set; }

    public UiEvent onOpened { get; } = new();

    public UiEvent onClosed { get; } = new();

    public bool isOpen => isActiveAndEnabled;

    public void Open()
    {
        if (gameObject.activeSelf)
        {
            return;
        }

        gameObject.SetActive(true);
        onOpened.Invoke();
    }

    public void Close()
    {
        if (!gameObject.activeSelf)
        {
            return;
        }

        gameObject.SetActive(false);
        onClosed.Invoke();
    }
}
