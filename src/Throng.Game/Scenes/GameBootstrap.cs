using Throng.Game.Combat.Bots;
using Throng.Game.Combat.Weapons;
using Throng.Game.Core;
using Throng.Game.Frontend.Menu;
using Throng.Game.Hud;
using Throng.Game.Match;
using Throng.Game.World;

namespace Throng.Game.Scenes;

/// <summary>
/// Puts the game's shipped content in place: the scenes of the build, the application record, the
/// results screen, the skins pack, the teams and the tuned values of units, leaders and weapons. The launcher adds the
/// developer scenes on top.
/// </summary>
public static class GameBootstrap
{
    public const string AppResource = "App";

    /// <summary>Registers the scenes and loads the record, skins, teams, units, leaders, weapons and the game scene's values; false (with the reason) when any cannot be read.</summary>
    public static bool Install(out string? error)
    {
        RegisterScenes();

        var app = AppRecordSerializer.LoadFromResources(out error);
        if (app == null)
        {
            return false;
        }

        Resources.Register(AppResource, app);
        ResultsTemplate.Install();
        return SkinsContent.Install(out error) && TeamsContent.Install(out error) && UnitsContent.Install(out error) && LeadersContent.Install(out error)
            && WeaponsContent.Install(out error) && GameSceneContent.Install(out error) && BotsContent.Install(out error);
    }

    /// <summary>Installs an already-built record instead of the content file (tests, tools).</summary>
    public static void Install(App app)
    {
        RegisterScenes();
        Resources.Register(AppResource, app);
    }

    private static void RegisterScenes()
    {
        SceneManager.Register(SceneNames.StartupIndex, SceneNames.Startup, StartupScene.Build);
        SceneManager.Register(SceneNames.MenuIndex, SceneNames.Menu, MenuTemplate.Build);
        SceneManager.Register(SceneNames.GameIndex, SceneNames.Game, GameSceneBuilder.Build);
    }
}
