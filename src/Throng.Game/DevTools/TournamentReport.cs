/*
 * Condenses a tournament's match records into win counts, means, extremes and shares, and gives
 * them out as JSON or as plain text. Both Of overloads lead to the private constructor, which does
 * the summing once; ToJson and ToText then only read the stored properties and round or scale them
 * for output. Match order does not change the win counts, but the results list follows it. The
 * list must stay unchanged after construction, because Matches.Count is read anew on output while
 * the sums are not.
 */
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;

namespace Throng.Game.DevTools;

/// <summary>
/// What a tournament says about its matches: how often the lead changed hands, whether a spawn
/// point or a skin wins too often, how much of the town the winner holds, and the longest frame.
/// </summary>
public sealed class TournamentReport
{
    public const string Section = "tournament";

    /// <summary>
    /// Property initializers run before this body, so the dictionaries already exist and
    /// LongestFrameMatch is already −1 when an empty list makes it return early.
    /// </summary>
    private TournamentReport(int seed, double wallSeconds, IReadOnlyList<TournamentMatch> matches)
    {
        Seed = seed;
        WallSeconds = wallSeconds;
        Matches = matches;
        // Average, Min and Max throw on an empty sequence of plain numbers, and MaxBy would give
        // null. Leaving here keeps the numeric sums at 0.
        if (matches.Count == 0)
        {
            return;
        }

        LeadChangesMean = matches.Average(m => m.LeadChanges);
        LeadChangesMin = matches.Min(m => m.LeadChanges);
        LeadChangesMax = matches.Max(m => m.LeadChanges);
        // Each match weighs the same, whatever its number of units: 30 of 100 and 10 of 200 give
        // (0.30 + 0.05) / 2 = 0.175, not 40 / 300. A match without units counts as 0.
        WinnerShareMean = matches.Average(m => m.WinnerShare);
        WinnerShareMin = matches.Min(m => m.WinnerShare);
        WinnerShareMax = matches.Max(m => m.WinnerShare);
        // On a tie MaxBy keeps the earliest match in the list.
        var longest = matches.MaxBy(m => m.LongestFrameMs)!;
        LongestFrameMs = longest.LongestFrameMs;
        // This is the match's own Index, not its position in the list; the two agree only when the
        // list is in Index order.
        LongestFrameMatch = longest.Index;
        foreach (var match in matches)
        {
            // GetValueOrDefault gives 0 for a key not seen yet, so winners from slots 2, 0, 2 end
            // as 0: 1 and 2: 2. An unknown slot is counted too, under the key −1.
            WinsBySlot[match.WinnerSlot] = WinsBySlot.GetValueOrDefault(match.WinnerSlot) + 1;
            WinsBySkin[match.WinnerSkin] = WinsBySkin.GetValueOrDefault(match.WinnerSkin) + 1;
            // Place 0 marks a match of bots only, which must not appear as a finishing place.
            if (match.PlayerPlace > 0)
            {
                PlayerPlaces[match.PlayerPlace] = PlayerPlaces.GetValueOrDefault(match.PlayerPlace) + 1;
            }
        }

        // The player's shares are divided by the matches with a human, not by all of them. Places
        // 1, 3, 5 and 0 leave three played matches: a win share of 1/3 and a top-three share of
        // 2/3. With none played the shares stay 0 and no division by zero happens.
        var played = matches.Where(m => m.PlayerPlace > 0).ToList();
        if (played.Count > 0)
        {
            PlayerScoreShareMean = played.Average(m => m.PlayerScoreShare);
            PlayerTopThreeShare = (double)played.Count(m => m.PlayerPlace <= 3) / played.Count;
            PlayerWinShare = (double)played.Count(m => m.PlayerPlace == 1) / played.Count;
        }
    }

    /// <summary>Matches by the place the human's team finished in, from 1; empty for bots only.</summary>
    public SortedDictionary<int, int> PlayerPlaces { get; } = [];

    /// <summary>Of the matches with a human, the part it won (0 to 1).</summary>
    public double PlayerWinShare { get; }

    /// <summary>Of the matches with a human, the part it finished in the first three (0 to 1).</summary>
    public double PlayerTopThreeShare { get; }

    /// <summary>
    /// Mean of the human's score share over the matches with a human (0 to 1); 0 when there are
    /// none.
    /// </summary>
    public double PlayerScoreShareMean { get; }

    public int Seed { get; }

    /// <summary>
    /// Real seconds as handed in by the caller, not the sum of the matches' own WallSeconds.
    /// </summary>
    public double WallSeconds { get; }

    public IReadOnlyList<TournamentMatch> Matches { get; }

    public double LeadChangesMean { get; }

    public int LeadChangesMin { get; }

    public int LeadChangesMax { get; }

    /// <summary>Wins by the spawn point the winner started from; slots that never won are absent.</summary>
    public SortedDictionary<int, int> WinsBySlot { get; } = [];

    /// <summary>
    /// Ordinal comparison makes names that differ only in case separate skins, and keeps the output
    /// order the same under any system language.
    /// </summary>
    public SortedDictionary<string, int> WinsBySkin { get; } = new(StringComparer.Ordinal);

    public double WinnerShareMean { get; }

    public double WinnerShareMin { get; }

    public double WinnerShareMax { get; }

    /// <summary>
    /// Taken from the matches' own longest frames, which leave out the frame each match began in.
    /// </summary>
    public double LongestFrameMs { get; }

    /// <summary>Index of the match with the longest frame; −1 without matches.</summary>
    public int LongestFrameMatch { get; } = -1;

    /// <summary>The most wins any one spawn slot has, as a part of all matches (0 to 1).</summary>
    public double TopSlotShare => Matches.Count == 0 || WinsBySlot.Count == 0 ? 0d : (double)WinsBySlot.Values.Max() / Matches.Count;

    /// <summary>
    /// Copies the results into a new list, so matches the tournament adds later do not reach this
    /// report.
    /// </summary>
    public static TournamentReport Of(Tournament tournament)
    {
        ArgumentNullException.ThrowIfNull(tournament);
        return new TournamentReport(tournament.Seed, tournament.WallSeconds, [.. tournament.Results]);
    }

    /// <summary>
    /// Keeps the caller's list itself rather than a copy, so the caller must not change it while
    /// the report is in use.
    /// </summary>
    public static TournamentReport Of(int seed, double wallSeconds, IReadOnlyList<TournamentMatch> matches) => new(seed, wallSeconds, matches);

    /// <summary>
    /// Builds a new tree on each call, since a JSON node can have only one parent. Shares are
    /// rounded to 4 digits (0.34567 becomes 0.3457), while the times inside each match go out
    /// unrounded.
    /// </summary>
    public JsonObject ToJson()
    {
        var matches = new JsonArray();
        foreach (var match in Matches)
        {
            // The casts to JsonNode? wrap each int as a JSON value, because the JsonArray
            // constructor takes nodes. "player" is null for a match of bots only, so readers must
            // expect null there.
            matches.Add(new JsonObject
            {
                ["index"] = match.Index,
                ["seed"] = match.Seed,
                ["seconds"] = match.Seconds,
                ["wallSeconds"] = match.WallSeconds,
                ["leadChanges"] = match.LeadChanges,
                ["winner"] = new JsonObject
                {
                    ["team"] = match.WinnerTeam,
                    ["nickname"] = match.WinnerName,
                    ["slot"] = match.WinnerSlot,
                    ["skin"] = match.WinnerSkin,
                    ["crowd"] = match.WinnerCrowd,
                    ["share"] = Math.Round(match.WinnerShare, 4),
                },
                ["units"] = match.Units,
                ["crowds"] = new JsonArray(match.Crowds.Select(c => (JsonNode?)c).ToArray()),
                ["neutral"] = match.Neutral,
                ["scoresBySlot"] = new JsonArray(match.ScoresBySlot.Select(c => (JsonNode?)c).ToArray()),
                ["mainSlot"] = match.MainSlot,
                ["longestFrameMs"] = match.LongestFrameMs,
                ["startFrameMs"] = match.StartFrameMs,
                ["longestFrame"] = new JsonObject
                {
                    ["second"] = match.LongestFrameSecond,
                    ["collectorMs"] = match.LongestFrameGcMs,
                    ["compilerMs"] = match.LongestFrameJitMs,
                },
                ["collections"] = new JsonArray(match.Collections.Select(c => (JsonNode?)c).ToArray()),
                ["player"] = match.PlayerPlace > 0 ? new JsonObject { ["place"] = match.PlayerPlace, ["scoreShare"] = Math.Round(match.PlayerScoreShare, 4) } : null,
            });
        }

        // JSON keys are strings, so slots are written with the invariant culture and −1 has the
        // same spelling on any system. Entries are added in numeric order, which puts slot 2
        // before slot 10.
        var slots = new JsonObject();
        foreach (var (slot, wins) in WinsBySlot)
        {
            slots[slot.ToString(CultureInfo.InvariantCulture)] = wins;
        }

        var skins = new JsonObject();
        foreach (var (skin, wins) in WinsBySkin)
        {
            skins[skin] = wins;
        }

        var places = new JsonObject();
        foreach (var (place, count) in PlayerPlaces)
        {
            places[place.ToString(CultureInfo.InvariantCulture)] = count;
        }

        // The top-level "player" is null when no match had a human, which tells that case apart
        // from a human who never won.
        return new JsonObject
        {
            ["player"] = PlayerPlaces.Count == 0 ? null : new JsonObject
            {
                ["places"] = places,
                ["wins"] = Math.Round(PlayerWinShare, 4),
                ["topThree"] = Math.Round(PlayerTopThreeShare, 4),
                ["scoreShare"] = Math.Round(PlayerScoreShareMean, 4),
            },
            ["seed"] = Seed,
            ["matches"] = Matches.Count,
            ["wallSeconds"] = Math.Round(WallSeconds, 3),
            ["leadChanges"] = new JsonObject { ["mean"] = Math.Round(LeadChangesMean, 3), ["min"] = LeadChangesMin, ["max"] = LeadChangesMax },
            ["winsBySlot"] = slots,
            ["winsBySkin"] = skins,
            ["winnerShare"] = new JsonObject { ["mean"] = Math.Round(WinnerShareMean, 4), ["min"] = Math.Round(WinnerShareMin, 4), ["max"] = Math.Round(WinnerShareMax, 4) },
            ["longestFrameMs"] = LongestFrameMs,
            ["longestFrameMatch"] = LongestFrameMatch,
            ["results"] = matches,
        };
    }

    /// <summary>
    /// Numbers are formatted with the invariant culture, so the decimal mark is a point on any
    /// system. Without matches the text is the heading line alone.
    /// </summary>
    public string ToText()
    {
        var text = new StringBuilder();
        var culture = CultureInfo.InvariantCulture;
        text.AppendLine(culture, $"Tournament of {Matches.Count} matches, seed {Seed}: {WallSeconds:0.0} s of real time");
        if (Matches.Count == 0)
        {
            return text.ToString();
        }

        text.AppendLine(culture, $"lead changes per match: mean {LeadChangesMean:0.00}, min {LeadChangesMin}, max {LeadChangesMax}");
        // The inner strings need the culture as well: they are finished before AppendLine sees
        // them, so its own culture argument would not reach their numbers.
        text.AppendLine(culture, $"wins by spawn slot: {string.Join(", ", WinsBySlot.Select(w => string.Create(culture, $"{w.Key}: {w.Value}")))}");
        text.AppendLine(culture, $"wins by skin: {string.Join(", ", WinsBySkin.Select(w => string.Create(culture, $"{w.Key}: {w.Value}")))}");
        // Shares are stored as 0 to 1 and scaled only here: 0.3456 prints as 34.6%.
        text.AppendLine(culture, $"winner's share of all units: mean {WinnerShareMean * 100d:0.0}%, min {WinnerShareMin * 100d:0.0}%, max {WinnerShareMax * 100d:0.0}%");
        // Matches are numbered from 1 in the text but from 0 in the JSON, so index 4 reads as
        // match 5. The −1 of an empty report never gets here.
        text.AppendLine(culture, $"longest frame: {LongestFrameMs:0.0} ms (match {LongestFrameMatch + 1})");
        if (PlayerPlaces.Count > 0)
        {
            text.AppendLine(culture, $"player's places: {string.Join(", ", PlayerPlaces.Select(p => string.Create(culture, $"{p.Key}: {p.Value}")))}");
            text.AppendLine(culture, $"player: wins {PlayerWinShare * 100d:0.0}%, top three {PlayerTopThreeShare * 100d:0.0}%, mean share of the score {PlayerScoreShareMean * 100d:0.0}%");
        }

        return text.ToString();
    }
}
