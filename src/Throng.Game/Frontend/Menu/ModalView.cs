using Throng.Engine.UI;
using Throng.Game.Online;
using Throng.Game.Views;

namespace Throng.Game.Frontend.Menu;

/// <summary>A modal window that fades in when shown: the window takes the input, the fade is only its look.</summary>
public sealed class ModalView(Window window, ShowController fade) : IShowView
{
    public Window Window => window;

    public void Show(bool isMoment)
    {
        window.Open();
        fade.Show(isMoment);
    }

    public void Hide(bool isMoment)
    {
        fade.Hide(true);
        window.Close();
    }
}
