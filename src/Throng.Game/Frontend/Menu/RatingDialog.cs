using Throng.Engine.UI;

namespace Throng.Game.Frontend.Menu;

/// <summary>
/// The request to rate the game: a modal window with four answers. Closing it any other way
/// (Escape, the gamepad's back button) counts as Postpone, so the request is asked again later.
/// </summary>
public sealed class RatingDialog : Behaviour
{
    internal Window? _window;
    private Action<RatingAnswer>? _onAnswer;

    public bool IsOpen => _window != null && _window.isOpen;

    public void Configure(Window window)
    {
        _window = window;
        window.onClosed.AddListener(() => Answer(RatingAnswer.Postpone));
    }

    public void Open(Action<RatingAnswer> onAnswer)
    {
        _onAnswer = onAnswer;
        _window?.Open();
    }

    /// <summary>Bound to the four buttons; only the first answer of an opening counts.</summary>
    public void Answer(RatingAnswer answer)
    {
        var callback = _onAnswer;
        _onAnswer = null;
        _window?.Close();
        callback?.Invoke(answer);
    }
}
