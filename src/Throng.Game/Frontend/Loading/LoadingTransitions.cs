using Throng.Game.Core;

namespace Throng.Game.Frontend.Loading;

/// <summary>The loading overlay's transitions, for the screens that may not know the front end.</summary>
public sealed class LoadingTransitions : ISceneTransitions
{
    public static readonly LoadingTransitions Instance = new();

    private LoadingTransitions()
    {
    }

    public void ToMainMenu() => LoadingController.ToMainMenu();
}
