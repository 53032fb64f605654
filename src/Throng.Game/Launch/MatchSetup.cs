using Throng.Game.Combat;
using Throng.Game.Combat.Bots;
using Throng.Game.Core;
using Throng.Game.Frontend.Loading;
using Throng.Game.Match;
using Throng.Game.Scenes;
using Throng.Game.World;

namespace Throng.Game.Launch;

/// <summary>
/// What a run asks of its matches: the human's sticks, bots only, a shorter clock, a fixed
/// number of units, the way home from the results, and a headless run that ends with its match.
/// </summary>
public static class MatchSetup
{
    /// <summary>Applied to the record's modules before the registry creates them.</summary>
    public static void Apply(LaunchOptions options, bool headless)
    {
        PlayerInputLogic.Register();
        BotLogic2.Register();
        GameResult.Transitions = LoadingTransitions.Instance;
        foreach (var constructor in Resources.Load<App>(GameBootstrap.AppResource)?.Constructors ?? [])
        {
            switch ((constructor.Constructor as DefaultConstructor)?._module)
            {
                case PlayerSystem players when options.BotsOnly || options.Tournament != null:
                    players._onlyBots = true;
                    break;
                case MatchController match:
                    match.MatchSecondsOverride = options.MatchSeconds;
                    break;
                case WorldGenerator generator when options.WorldUnits is { } units:
                    // A match of a fixed size: all of them at the start, no waves beyond.
                    generator._spawnStartCount = units;
                    generator._maxUnit = units;
                    break;
            }
        }

        // A tournament ends the run itself, after its last match.
        if (headless && options.Frames == null && options.Tournament == null)
        {
            App.SafeGetModule<IMatchController>(EndRunWithMatch);
        }
    }

    // The end event comes just before the results open and record the match, and quitting
    // saves the preferences: so the quit waits for the end of this frame, after the results
    // have written the best score and the experience, which are then in the last frame too.
    private static void EndRunWithMatch(IMatchController? match)
    {
        if (match != null)
        {
            match.OnMathEnd += QuitAtTheEndOfTheFrame;
        }
    }

    private static void QuitAtTheEndOfTheFrame() => PlayerLoop.Register(FrameStage.EndFrame, Application.Quit, int.MaxValue);
}
