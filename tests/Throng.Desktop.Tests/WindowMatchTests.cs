using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Throng.Game.DevTools;
using Xunit.Abstractions;

namespace Throng.Desktop.Tests;

/// <summary>
/// A match in the game's own window, played on the real keyboard and mouse: the test looks at
/// the window as a player would, runs the leader at the townsfolk and other crowds it sees, and
/// checks what the game reports against the keys it pressed. It keeps time by the game's clock.
/// </summary>
public sealed class WindowMatchTests(ITestOutputHelper output) : IDisposable
{
    private readonly ITestOutputHelper _output = output;

    // The follow camera holds the leader's chest in the middle of the 1280 × 720 window; its feet stand a little lower.
    private static readonly Vector2 _leader = new(640f, 380f);

    // "Around the leader": a circle a little wider than the street the camera shows.
    private const float Around = 300f;

    // A figure at this distance covers some hundreds of pixels; this is a good part of one.
    private const int FigurePixels = 150;

    // Between two looks at a leader standing against a house, only the figures' limbs change.
    private const double StandingStill = 0.08;

    // Closer than this (pixels, about a metre down there) the leader is on the figure it ran at.
    private const float Reached = 40f;

    // Beyond the town the window shows its bare background, darker than any shadow in it.
    private const int BeyondTheTown = 48;

    private static readonly string[] _headings = ["w", "d", "s", "a"];

    // Well inside the weapon's range on screen, so the bullet reaches what the pointer was on.
    private const float ShotReach = 280f;

    // Seconds of game time.
    private const float ShotEvery = 1.2f;
    private const float HeadingAtLeast = 3f;
    private const float Gathering = 20f;
    private const float MostPlay = 150f;

    // Frames the camera may take to find the leader after the start on a loaded machine.
    private const int CameraSettles = 150;

    private readonly string _folder = Directory.CreateTempSubdirectory("throng-window-match-").FullName;

    public void Dispose()
    {
        if (Environment.GetEnvironmentVariable("KEEP") == null)
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [UiInputFact]
    public void TheKeysRunTheLeaderTheMouseAimsAndPlayingGathersACrowdAmongOtherTeams()
    {
        // A clock far longer than the test: the match is still running when the test quits it.
        using var game = GameProcess.Start(_folder, "--scene", "game", "--seed", "7", "--match-seconds", "900", "--report");
        game.WaitForLog("GameScene::StartComplete()");
        var crowdStart = Crowd(game.WaitForLog(FrameLog.CrowdLine));

        // Without a window manager the keyboard goes to the window under the pointer.
        game.Send("mousemove --window {window} 640 150");
        var own = OwnTeam(game);

        // North, let go (the leader keeps running), then south.
        Press(game, "w", 1f);
        Press(game, "s", 1f);

        var meeting = Play(game, own, crowdStart);

        // Aim to the right of the leader, then let go to fire: the last aim of the run.
        game.Send("mousemove --window {window} 1040 380");
        game.Press("mouse 3", holdFrames: 10);
        game.Send("mousemove --window {window} 640 150");
        var report = game.Quit()!;
        var player = report["match"]!["player"]!;

        Assert.Equal(own, player["team"]!.GetValue<int>());
        var moves = player["moves"]!.AsArray().Select(m => (Stick: Pair(m!["stick"]!), At: Pair(m["at"]!))).ToList();
        var north = moves.FindIndex(m => m.Stick == new Vector2(0f, 1f));
        var south = moves.FindIndex(m => m.Stick == new Vector2(0f, -1f));
        var next = moves.FindIndex(south + 1, m => m.Stick != Vector2.Zero);
        Assert.True(north >= 0 && south > north && next > south, $"the keys W then S did not reach the stick in that order: {player["moves"]}");
        AssertRan(moves[north].At, moves[south].At, new Vector2(0f, 1f), "W");
        AssertRan(moves[south].At, moves[next].At, new Vector2(0f, -1f), "S");

        Assert.True(player["releases"]!.GetValue<int>() >= 1, $"the right button's release did not let go of the aim: {player}");
        var aim = Pair(player["lastAim"]!);
        Assert.True(aim.X > 0.8f, $"aimed at the pointer right of the leader, the aim was {aim}");

        Assert.Equal(crowdStart, player["crowdStart"]!.GetValue<int>());
        var crowd = player["crowd"]!.GetValue<int>();
        Assert.True(player["joins"]!.GetValue<int>() > 0 && crowd > crowdStart, $"the crowd did not grow: {crowdStart} at the start, {crowd} now, {player["joins"]} joined");

        Assert.True(meeting != null, $"no picture showed another team's figures around the leader in {MostPlay} s of play (KEEP=1 keeps the pictures in {_folder})");
        File.Copy(meeting.Value.Path, Path.Combine(_folder, "meeting.png"), overwrite: true);
    }

    private static void Press(GameProcess game, string key, float seconds)
    {
        game.Hold([key]);
        game.WaitGameSeconds(seconds);
        game.Hold([]);
        game.WaitGameSeconds(0.5f);
    }

    /// <summary>
    /// Plays by sight. First it gathers: it runs at the nearest figure of another team, else at the
    /// nearest townsperson, and turns back and forth over it once there. Then it looks for the other
    /// crowds: down one street until the leader stands against a house or the town's edge shows
    /// ahead, then round a corner away from the edge, running at any other team it sees.
    /// Once a picture has shown the leader's crowd with another team's figures around it, it
    /// gathers townsfolk again until the game says the crowd has grown past its start. Returns
    /// that picture, or null.
    /// </summary>
    private (Picture Picture, string Path)? Play(GameProcess game, int own, int crowdStart)
    {
        var heading = 0;
        var begin = game.Time;
        var onHeading = begin;
        var lastShot = begin;
        var turns = new System.Random(7);
        (Picture Picture, string Path)? meeting = null;
        Picture? previous = null;
        while (game.Time - begin < MostPlay && (meeting == null || Crowd(game.LastLog(FrameLog.CrowdLine)!) <= crowdStart))
        {
            var played = game.Time - begin;
            var capture = game.Capture();
            var sight = new CrowdSight(capture.Picture);

            // A shot turns the townsperson it hits at once, so a player shoots at those in reach
            // rather than waiting for a touch to take: hold the right button on it, let go.
            if (sight.Nearest(CrowdSight.Grey, _leader) is { } inReach && Vector2.Distance(inReach, _leader) is > Reached and < ShotReach
                && game.Time - lastShot > ShotEvery)
            {
                game.Send(FormattableString.Invariant($"mousemove --window {{window}} {inReach.X:F0} {inReach.Y:F0}"));
                game.Press("mouse 3", holdFrames: 3);
                lastShot = game.Time;
            }

            if (meeting == null && ShowsMeeting(sight, own))
            {
                meeting = capture;
                _output.WriteLine($"met another team after {played:F0} s of the game's time: {capture.Path}");
            }

            var gathering = meeting != null || played < Gathering;
            var target = (meeting == null ? NearestOtherTeam(sight, own) : null)
                ?? (gathering ? sight.Nearest(CrowdSight.Grey, _leader) : null);
            if (target is { } seen && Vector2.Distance(seen, _leader) < Reached)
            {
                // The leader cannot stop, so it stays on a figure by turning back and forth over it.
                game.Hold(game.Held.Count > 0 ? [.. game.Held.Select(Opposite)] : ["w"]);
            }
            else if (target is { } far)
            {
                game.Hold(KeysToward(far - _leader));
            }
            else
            {
                var edges = EdgesInSight(capture.Picture);
                // Open ground looks the same while the leader runs across it, so a still picture counts only once a heading has had time to get somewhere.
                var standing = previous == null || (capture.Picture.DifferingShare(previous) < StandingStill && game.Time - onHeading > HeadingAtLeast);
                if (standing || game.Held.Count == 0 || game.Held.Any(edges.Contains))
                {
                    onHeading = game.Time;
                    var open = Enumerable.Range(0, _headings.Length).Where(h => h != heading && !edges.Contains(_headings[h])).ToArray();
                    heading = open.Length > 0 ? open[turns.Next(open.Length)] : (heading + 2) % _headings.Length;
                    game.Hold([_headings[heading]]);
                }
            }

            previous = capture.Picture;
        }

        return meeting;
    }

    /// <summary>The keys whose way the town's edge (the bare background beyond it) shows, a band of the window on that side.</summary>
    private static HashSet<string> EdgesInSight(Picture picture)
    {
        var edges = new HashSet<string>(StringComparer.Ordinal);
        var band = picture.Height / 4;
        (string Key, int X0, int Y0, int X1, int Y1)[] sides =
        [
            ("w", 0, 0, picture.Width, band),
            ("s", 0, picture.Height - band, picture.Width, picture.Height),
            ("a", 0, 0, band, picture.Height),
            ("d", picture.Width - band, 0, picture.Width, picture.Height),
        ];
        foreach (var (key, x0, y0, x1, y1) in sides)
        {
            var beyond = 0;
            var looked = 0;
            for (var y = y0; y < y1; y += 4)
            {
                for (var x = x0; x < x1; x += 4)
                {
                    var (r, g, b) = picture[x, y];
                    beyond += Math.Max(r, Math.Max(g, b)) <= BeyondTheTown ? 1 : 0;
                    looked++;
                }
            }

            if (beyond > looked / 10)
            {
                edges.Add(key);
            }
        }

        return edges;
    }

    private static string Opposite(string key) => key switch
    {
        "w" => "s",
        "s" => "w",
        "a" => "d",
        _ => "a",
    };

    private static bool ShowsMeeting(CrowdSight sight, int own) =>
        sight.PixelsNear(own, _leader, Around) >= FigurePixels
        && Enumerable.Range(0, CrowdSight.Teams).Any(team => team != own && sight.PixelsNear(team, _leader, Around) >= FigurePixels);

    private static Vector2? NearestOtherTeam(CrowdSight sight, int own)
    {
        Vector2? best = null;
        for (var team = 0; team < CrowdSight.Teams; team++)
        {
            if (team != own && sight.Nearest(team, _leader) is { } cell && (best == null || Vector2.Distance(cell, _leader) < Vector2.Distance(best.Value, _leader)))
            {
                best = cell;
            }
        }

        return best;
    }

    /// <summary>Screen right is world +x and screen up is world +z, as the keys D and W run.</summary>
    private static string[] KeysToward(Vector2 screenOffset)
    {
        var keys = new List<string>(2);
        var share = 0.38f * screenOffset.Length();
        if (screenOffset.X > share)
        {
            keys.Add("d");
        }
        else if (screenOffset.X < -share)
        {
            keys.Add("a");
        }

        if (-screenOffset.Y > share)
        {
            keys.Add("w");
        }
        else if (-screenOffset.Y < -share)
        {
            keys.Add("s");
        }

        return [.. keys];
    }

    // The leader and its start-of-match crowd are the most colourful thing around the middle once
    // the camera has found them, which can take a few frames after the start on a loaded machine.
    private static int OwnTeam(GameProcess game)
    {
        var giveUp = game.Frame + CameraSettles;
        while (true)
        {
            var sight = new CrowdSight(game.Capture().Picture);
            var own = Enumerable.Range(0, CrowdSight.Teams).MaxBy(team => sight.PixelsNear(team, _leader, Around));
            if (sight.PixelsNear(own, _leader, Around) >= FigurePixels)
            {
                return own;
            }

            Assert.True(game.Frame < giveUp, $"no team colour around the middle of the window in {CameraSettles} frames (KEEP=1 keeps the pictures in {game.Folder})");
            game.WaitFrames(1);
        }
    }

    private static int Crowd(GameProcess.LogLine line) => int.Parse(line.Text[FrameLog.CrowdLine.Length..], CultureInfo.InvariantCulture);

    private static void AssertRan(Vector2 from, Vector2 to, Vector2 direction, string key)
    {
        var moved = to - from;
        var along = Vector2.Dot(moved, direction);
        var across = MathF.Abs((moved.X * direction.Y) - (moved.Y * direction.X));
        Assert.True(along > 2f && across < along / 2f, $"after {key} the leader went from {from} to {to}");
    }

    private static Vector2 Pair(JsonNode pair) => new(pair[0]!.GetValue<float>(), pair[1]!.GetValue<float>());
}
