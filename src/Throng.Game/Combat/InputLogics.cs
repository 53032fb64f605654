using Throng.Game.World;

namespace Throng.Game.Combat;

/// <summary>
/// Makes the input logic of each leader of a match. The stick-driven logic of the human and the
/// real bot brain register here once they exist; until then every leader, the human's too, is
/// steered by <see cref="RoamingBotLogic"/>, so a match runs from start to end.
/// </summary>
public static class InputLogics
{
    static InputLogics() => StaticState.RegisterReset(Reset);

    /// <summary>Makes the human's logic; null while no stick-driven logic is registered.</summary>
    public static Func<IPlayerController, IInputLogic>? Human { get; set; }

    /// <summary>Makes a bot's logic; null while no bot brain is registered.</summary>
    public static Func<IPlayerController, IInputLogic>? Bot { get; set; }

    public static IInputLogic CreateHuman(IPlayerController leader)
    {
        if (Human != null)
        {
            return Human(leader);
        }

        // The stick logic would say this itself; the stand-in must not forget it for the camera's sake.
        leader.ThisIsMainPlayer();
        return new RoamingBotLogic(leader);
    }

    public static IInputLogic CreateBot(IPlayerController leader) => Bot != null ? Bot(leader) : new RoamingBotLogic(leader);

    public static void Reset()
    {
        Human = null;
        Bot = null;
    }
}
