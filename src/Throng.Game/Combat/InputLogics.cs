using Throng.Game.Combat.Bots;
using Throng.Game.World;

namespace Throng.Game.Combat;

/// <summary>
/// Makes the input logic of each leader of a match. Bots get <see cref="BotLogic2"/> unless a
/// test puts something else in; the human gets the registered stick logic, and without one a bot
/// brain plays for the human, so a match runs from start to end.
/// </summary>
public static class InputLogics
{
    static InputLogics() => StaticState.RegisterReset(Reset);

    /// <summary>Makes the human's logic; null while no stick-driven logic is registered.</summary>
    public static Func<IPlayerController, IInputLogic>? Human { get; set; }

    /// <summary>Makes a bot's logic in place of <see cref="BotLogic2"/>; null for the real brain.</summary>
    public static Func<IPlayerController, IInputLogic>? Bot { get; set; }

    public static IInputLogic CreateHuman(IPlayerController leader)
    {
        if (Human != null)
        {
            return Human(leader);
        }

        // The stick logic would say this itself; the bot standing in must not forget it for the camera's sake.
        leader.ThisIsMainPlayer();
        return new BotLogic2(leader);
    }

    public static IInputLogic CreateBot(IPlayerController leader) => Bot != null ? Bot(leader) : new BotLogic2(leader);

    public static void Reset()
    {
        Human = null;
        Bot = null;
    }
}
