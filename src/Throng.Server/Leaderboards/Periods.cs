using System.Globalization;
using Throng.Server.Storage;

namespace Throng.Server.Leaderboards;

/// <summary>
/// The three boards by the names the game sends. A board is found by a key made from the date,
/// so a new week or month starts empty by itself with nothing to run.
/// </summary>
public static class Periods
{
    public const string Week = "week";
    public const string Month = "month";
    public const string Ever = "ever";

    public static bool IsKnown(string period) => period is Week or Month or Ever;

    public static PeriodKey Current(string period, DateTimeOffset now)
    {
        var day = now.UtcDateTime;
        return period switch
        {
            Week => new PeriodKey(Week, string.Create(CultureInfo.InvariantCulture, $"{ISOWeek.GetYear(day)}-W{ISOWeek.GetWeekOfYear(day):00}")),
            Month => new PeriodKey(Month, string.Create(CultureInfo.InvariantCulture, $"{day.Year}-{day.Month:00}")),
            Ever => new PeriodKey(Ever, Ever),
            _ => throw new ArgumentOutOfRangeException(nameof(period), period, "not a leaderboard period"),
        };
    }

    public static PeriodKey[] AllCurrent(DateTimeOffset now) => [Current(Week, now), Current(Month, now), Current(Ever, now)];
}
