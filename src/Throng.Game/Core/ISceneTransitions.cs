namespace Throng.Game.Core;

/// <summary>
/// The scene changes a screen below the front end asks for without knowing how they are shown;
/// the front end provides them through its loading overlay.
/// </summary>
public interface ISceneTransitions
{
    /// <summary>Leaves the current scene for the main menu.</summary>
    void ToMainMenu();
}
