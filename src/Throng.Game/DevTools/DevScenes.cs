
namespace Throng.Game.DevTools;

/// <summary>The developer test scenes, reachable by name with --scene; they sit after the game's own scenes in the build.</summary>
public static class DevScenes
{
    public const int FirstIndex = 100;

    /// <summary>The names --scene accepts besides the game's own scenes, for messages.</summary>
    public const string Names = WorldScene.Name + ", " + UiGalleryScene.Name;

    public static void Register()
    {
        SceneManager.Register(FirstIndex, WorldScene.Name, WorldScene.Build);
        SceneManager.Register(FirstIndex + 1, UiGalleryScene.Name, UiGalleryScene.Build);
        WorldPopulation.Install();
    }
}
