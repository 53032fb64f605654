using Throng.Engine.UI;
using Throng.Game.Online;
using Throng.Game.Views;

namespace Throng.Game.Frontend.Menu;

/// <summary>A modal window that fades in when shown: the window takes the input, the fade is only its look.</summary>
public sealed class ModalView : IShowView
{
    private readonly Window _window;
    private readonly ShowController _fade;

    public ModalView(Window window, ShowController fade)
    {
        _window = window;
        _fade = fade;

        // Escape and the close button close the window itself. The fade has to hear of it too:
        // left shown, the next Show would find it so and neither fade in nor report the opening.
        window.onClosed.AddListener(() => Hide(true));
    }

    public Window Window => _window;

    public void Show(bool isMoment)
    {
        _window.Open();
        _fade.Show(isMoment);
    }

    public void Hide(bool isMoment)
    {
        _fade.Hide(true);
        _window.Close();
    }
}
