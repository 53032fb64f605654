using Throng.Engine.UI;

namespace Throng.Game.Frontend.Loading;

/// <summary>Raises its event when it starts, for whatever a scene wants done on every device the game runs on.</summary>
public sealed class IsMobile : Behaviour
{
    internal readonly UiEvent _isMobile = new();

    public UiEvent OnIsMobile => _isMobile;

    protected override void Start() => _isMobile.Invoke();
}
