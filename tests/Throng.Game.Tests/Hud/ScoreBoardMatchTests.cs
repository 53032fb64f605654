/*
 * Plays a whole bots-only match through GameSession one frame at a time and reads the board and
 * the team list as drawn after each frame. Lines must be sorted by score and must not overlap,
 * even while they slide to new places, and both displays must hold the same names and scores. The
 * fixed seed keeps the match repeatable.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Throng.Engine.UI;
using Throng.Game.Hud;
using Throng.Game.Launch;

namespace Throng.Game.Tests.Hud;

/// <summary>The score board and the team list of a seeded bots-only match, checked in every frame the player sees.</summary>
public sealed partial class ScoreBoardMatchTests : CleanStateTest
{
    private const int MatchSeconds = 40;

    [Fact]
    public void InEveryFrameTheBoardIsInOrderItsLinesApartAndItAgreesWithTheTeamList()
    {
        var options = new LaunchOptions { DataDir = Folder.Path, BotsOnly = true, Seed = 5, WorldUnits = 300, MatchSeconds = MatchSeconds, ServicesUnavailable = true };
        using var session = GameSession.Open(options, new StringWriter());
        Assert.Equal(ExitCodes.Ok, session.ExitCode);

        var framesSeen = 0;
        var reorders = 0;
        string? lastOrder = null;
        while (!GameSession.IsQuitRequested && framesSeen < (MatchSeconds + 5) * 30)
        {
            session.RunFrames(1);
            var board = EngineObject.FindObjectOfType<GameScore>();
            // The board is absent, empty or hidden outside play; such frames are skipped and do
            // not count as seen.
            if (board == null || board.PlayersCount == 0 || !board.gameObject.activeInHierarchy)
            {
                continue;
            }

            framesSeen++;
            var frame = session.FramesRun;
            var lines = board._scores.Where(line => line.gameObject.activeSelf)
                .Select(line => (Name: line._userNameLabel!.text, Score: int.Parse(line._scoreLabel!.text, CultureInfo.InvariantCulture), Rect: line.GetComponent<RectTransform>()!.rect))
                .OrderBy(line => line.Rect.y)
                .ToArray();

            for (var i = 1; i < lines.Length; i++)
            {
                // Equal scores may stand in either order here.
                Assert.True(lines[i - 1].Score >= lines[i].Score, $"frame {frame}: {lines[i].Name} {lines[i].Score} is drawn below {lines[i - 1].Name} {lines[i - 1].Score}");
                Assert.True(lines[i - 1].Rect.yMax <= lines[i].Rect.y, $"frame {frame}: {lines[i - 1].Name} and {lines[i].Name} overlap");
            }

            var listed = TeamListLine().Matches(EngineObject.FindObjectOfType<Score>()!._text!.text)
                .ToDictionary(m => m.Groups[1].Value, m => int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
            // Both sides are sorted by name, so the contents are compared without regard to the
            // order of the team list.
            Assert.Equal(listed.OrderBy(e => e.Key, StringComparer.Ordinal), lines.Select(l => new KeyValuePair<string, int>(l.Name, l.Score)).OrderBy(e => e.Key, StringComparer.Ordinal));

            var order = string.Join(",", lines.Select(l => l.Name));
            reorders += lastOrder != null && order != lastOrder ? 1 : 0;
            lastOrder = order;
        }

        // A match that never changed its order would show nothing about sliding lines.
        Assert.True(GameSession.IsQuitRequested, "the match did not end");
        Assert.True(reorders >= 10, $"only {reorders} changes of order in {framesSeen} frames");
    }

    /// <summary>
    /// Requires the colour tag, so the heading is passed over; the score may be negative.
    /// </summary>
    [GeneratedRegex("<color=#[0-9A-F]{6}>(.*?)</color> : (-?[0-9]+)")]
    private static partial Regex TeamListLine();
}
