namespace Throng.Game.Online;

/// <summary>A view that fades in and out, as the online windows drive it without knowing how it animates.</summary>
public interface IShowView
{
    void Show(bool isMoment);

    void Hide(bool isMoment);
}
