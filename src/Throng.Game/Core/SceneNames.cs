namespace Throng.Game.Core;

/// <summary>The scenes of the build, by the names and indices the game addresses them with.</summary>
public static class SceneNames
{
    public const string Startup = "Startup";
    public const int StartupIndex = 0;

    /// <summary>Addressed by --scene as well, so it is the lower-case word a player types.</summary>
    public const string Menu = "menu";
    public const int MenuIndex = 1;

    /// <summary>Addressed by --scene as well, so it is the lower-case word a player types.</summary>
    public const string Game = "game";
    public const int GameIndex = 2;
}
