using System.Globalization;
using Throng.Engine.Platform;

namespace Throng.Game.Progress;

/// <summary>The "user_" name a player who never typed one plays under.</summary>
public static class GeneratedUserName
{
    public const string Prefix = "user_";

    private const int Numbers = 100_000;

    /// <summary>
    /// A name drawn from this install's identifier rather than the game's random numbers, so that
    /// naming the player at the start of a match changes nothing a seed plays.
    /// </summary>
    public static string ForThisInstall()
    {
        var hash = 2166136261u;
        foreach (var c in DeviceIdentifier.deviceUniqueIdentifier)
        {
            hash = (hash ^ c) * 16777619u;
        }

        return Prefix + (hash % Numbers).ToString(CultureInfo.InvariantCulture);
    }
}
