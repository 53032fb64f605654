namespace Throng.Game.Core;

/// <summary>
/// Makes the input logic of each leader of a match. The combat folder registers the bot brain and,
/// in a run with a player, the stick logic; a test may put something else in. Without a stick
/// logic the bot brain plays for the human, so a match runs from start to end.
/// </summary>
public static class InputLogics
{
    static InputLogics() => StaticState.RegisterReset(Reset);

    /// <summary>Makes the human's logic; null while no stick-driven logic is registered.</summary>
    public static Func<IPlayerController, IInputLogic>? Human { get; set; }

    /// <summary>Makes a bot's logic: the registered bot brain, or what a test puts in its place.</summary>
    public static Func<IPlayerController, IInputLogic>? Bot { get; set; }

    public static IInputLogic CreateHuman(IPlayerController leader)
    {
        if (Human != null)
        {
            return Human(leader);
        }

        // The stick logic would say this itself; the bot standing in must not forget it for the camera's sake.
        leader.ThisIsMainPlayer();
        return CreateBot(leader);
    }

    /// <summary>A run that spawns leaders without a registered bot logic is composed wrongly: it fails here, loudly.</summary>
    public static IInputLogic CreateBot(IPlayerController leader) =>
        Bot != null ? Bot(leader) : throw new InvalidOperationException("InputLogics::CreateBot() no bot logic is registered");

    public static void Reset()
    {
        Human = null;
        Bot = null;
    }
}
