namespace Throng.Game.Progress;

/// <summary>The level curve and the experience granted for a finishing place.</summary>
public static class Experience
{
    public const int NextLevelExp1 = 80;
    public const int ExperienceToNextLevelDelta = 80;

    private static readonly int[] _rewardExp = [100, 80, 60, 40, 20, 0];

    /// <summary>Experience for finishing first to sixth, entry 0 being first place.</summary>
    public static IReadOnlyList<int> RewardExp => _rewardExp;

    public static int Level { get => GetOrPush.Level; set => GetOrPush.Level = value; }

    public static int Xp { get => GetOrPush.Xp; set => GetOrPush.Xp = value; }

    /// <summary>Experience needed to complete the given level; any level below 2 needs as much as level 1.</summary>
    public static int NextLevelExp(int lvl) => lvl < 2 ? NextLevelExp1 : NextLevelExp1 + (ExperienceToNextLevelDelta * (lvl - 1));

    /// <summary>
    /// Adds the reward for a finishing place (counted from 1) and gains at most one level.
    /// A place outside the table earns nothing. Returns true when a level was gained, which
    /// the caller reports to the game server.
    /// </summary>
    public static bool Award(int place)
    {
        var need = NextLevelExp(Level);
        var xp = Xp + RewardFor(place);
        if (xp < need)
        {
            Xp = xp;
            return false;
        }

        Level += 1;
        Xp = xp % need;
        return true;
    }

    /// <summary>How full the menu's progress bar is: Xp over what the current level needs, 0 when Xp is not positive.</summary>
    public static float Progress()
    {
        var xp = Xp;
        return xp <= 0 ? 0f : (float)xp / NextLevelExp(Level);
    }

    private static int RewardFor(int place) => place >= 1 && place <= _rewardExp.Length ? _rewardExp[place - 1] : 0;
}
