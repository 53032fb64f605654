/*
 * Builds the HUD with HudTemplate from hud.json and checks what its displays show as the state of
 * the match changes. The constructor builds it anew for each test, before a match begins. Tests of
 * the live displays then put leaders into Players, start the modules and the match, change scores
 * or crowds, and step the host with RunFrames before they read labels, positions or shader
 * globals. Others call Show, Attach, Pause or Format directly. Scores for the board and the team
 * list go in through Match.UpdateScore, which adds to the match's own table.
 */
using System.Numerics;
using System.Text;
using Throng.Engine.Rendering;
using Throng.Engine.UI;
using Throng.Game.Core;
using Throng.Game.Hud;
using Throng.Game.Tests.Match;
using Throng.Game.Tests.World;
using HudTimer = Throng.Game.Hud.Timer;

namespace Throng.Game.Tests.Hud;

/// <summary>The in-match interface built as the game scene builds it, over a real match clock and stand-in leaders.</summary>
public sealed class HudTests : MatchTestBase
{
    /// <summary>
    /// A field initializer runs before the base constructor, so parsing cannot rely on anything
    /// MatchTestBase sets up. The file is read from the test output folder and must be copied there
    /// by the build.
    /// </summary>
    private readonly HudSettings _settings = HudContent.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Content", "hud.json")));
    private readonly GameObject _hud;

    public HudTests()
        : base(timeMatch: 120)
    {
        // This stays in the constructor body because RootUI comes from the base class. The match
        // length of 120 seconds passed above is what the clock test later reads as 02:00.
        _hud = HudTemplate.Build(RootUI.transform, _settings);
    }

    [Fact]
    public void The_board_ranks_the_tables_scores_then_the_greater_name_and_puts_each_line_in_its_slot_at_once()
    {
        var alpha = Leader("Alpha", 0, score: 0);
        var bravo = Leader("Bravo", 1, score: 0);
        var charlie = Leader("Charlie", 2, score: 0);
        StartModules();
        Match.BeginMatch();
        Match.UpdateScore(alpha.Team, 10, false);
        Match.UpdateScore(bravo.Team, 10, false);
        Match.UpdateScore(charlie.Team, 5, false);
        Host.RunFrames(2);
        var board = _hud.GetComponentInChildren<GameScore>()!;

        Assert.Equal(3, board.PlayersCount);
        Assert.Equal([2, 1, 3], board.Positions.ToArray());
        var lines = board.gameObject.GetComponentsInChildren<ScoreLine>(true);
        Assert.Equal(3, lines.Count(l => l.gameObject.activeSelf));
        Assert.Equal(Slot(board, 0), Position(lines[1]));
        Assert.Equal(Slot(board, 1), Position(lines[0]));
        var charlieBefore = Position(lines[2]);

        // Alpha pulls ahead; the next refresh comes within 0.3 s and moves only the lines whose place changed.
        Match.UpdateScore(alpha.Team, 20, false);
        // Half a second is longer than the refresh interval and must also cover the move itself,
        // since the positions below are compared exactly.
        Host.RunFrames(FrameRate / 2);
        Assert.Equal([1, 2, 3], board.Positions.ToArray());
        Assert.Equal(Slot(board, 0), Position(lines[0]));
        Assert.Equal(Slot(board, 1), Position(lines[1]));
        Assert.Equal(charlieBefore, Position(lines[2]));
        // UpdateScore adds to the total: 10 from the first call and 20 from the second make 30.
        Assert.Equal("30", lines[0]._scoreLabel!.text);
    }

    /// <summary>
    /// Neither score nor name separates these two, so a ranking that merely counted the better
    /// lines would give both place 1 and draw them on top of each other. The expected 1 and 2 keep
    /// the order of the lines.
    /// </summary>
    [Fact]
    public void Two_lines_alike_in_name_and_score_still_take_a_slot_each()
    {
        Leader("Twin", 0, score: 0);
        Leader("Twin", 1, score: 0);
        var board = Begin<GameScore>();

        Assert.Equal([1, 2], board.Positions.ToArray());
    }

    [Fact]
    public void The_team_list_keeps_its_heading_and_lists_every_team_in_its_colour()
    {
        var red = new Team("Red", new Color(1f, 0f, 0f), Color.white);
        var teal = new Team("Teal", new Color(0f, 0.5f, 0.5f), Color.white);
        var score = _hud.GetComponentInChildren<Score>()!;
        var heading = score._text!.text;
        StartModules();
        Match.BeginMatch();
        Match.UpdateScore(teal, 7, false);
        Match.UpdateScore(red, 40, false);

        Host.RunFrames(FrameRate);

        // Teal scores first, yet Red with 40 is listed above it. A channel of 0.5 is 127.5 of 255
        // and is written as 80 in hex, and the line break is \r\n on every platform.
        Assert.Equal(heading + "\r\n<color=#FF0000>Red</color> : 40\r\n<color=#008080>Teal</color> : 7", score._text.text);
    }

    /// <summary>
    /// The rows sit on both sides of the carry into minutes: 59 stays in the seconds, 60 becomes
    /// 01:00, and 95 is one minute and 35 seconds. 600 needs both digits of the minutes.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(59, "00:59")]
    [InlineData(60, "01:00")]
    [InlineData(95, "01:35")]
    [InlineData(600, "10:00")]
    public void The_clock_reads_minutes_and_seconds(int seconds, string expected) =>
        Assert.Equal(expected, HudTimer.Format(new StringBuilder(5), seconds));

    [Fact]
    public void The_clock_pads_every_remainder_of_seconds_to_two_digits()
    {
        // One builder serves all 120 calls, so Format has to discard the previous text; otherwise
        // the second call would already return ten characters.
        var clock = new StringBuilder(5);
        for (var rest = 0; rest < 60; rest++)
        {
            Assert.Equal($"00:{rest:00}", HudTimer.Format(clock, rest));
            Assert.Equal($"01:{rest:00}", HudTimer.Format(clock, 60 + rest));
        }
    }

    [Fact]
    public void The_clock_counts_down_keeps_its_first_text_until_a_match_and_ends_at_zero()
    {
        var label = _hud.GetComponentInChildren<HudTimer>()!._text!;
        var first = label.text;
        StartModules();
        Host.RunFrames(3);
        Assert.Equal(first, label.text);

        Match.BeginMatch();
        Host.RunFrames(2);
        // Two frames are a small fraction of a second, so the label must still read the full 120
        // seconds.
        Assert.Equal("02:00", label.text);

        // The clock alone: the interface would otherwise be put away as the match ends.
        EngineObject.Destroy(_hud.GetComponent<HideOnMatchEnd>()!);
        // The removal gets a frame to take effect before the match ends, so that the HUD stays
        // active and its clock can still write the final zero.
        Host.RunFrames(1);
        Match.EndMatchNow();
        Host.RunFrames(2);
        Assert.Equal("00:00", label.text);
    }

    /// <summary>
    /// A full magazine is 10 here, so 4 rounds split the bar at 0.4, and 25 is held at 1 instead of
    /// running past the end. Both images are checked because the right end of one must meet the
    /// left end of the other.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(4, 0.4f)]
    [InlineData(10, 1f)]
    [InlineData(25, 1f)]
    public void The_ammunition_bar_splits_at_the_share_of_a_full_magazine(int ammo, float split)
    {
        var bar = _hud.GetComponentInChildren<ImageAmmo>()!;
        bar.Show(ammo);

        Assert.Equal(split, bar._full!.anchorMax.X, 4);
        Assert.Equal(split, bar._empty!.anchorMin.X, 4);
    }

    [Fact]
    public void An_unchanged_ammunition_value_rewrites_neither_display()
    {
        var bar = _hud.GetComponentInChildren<ImageAmmo>()!;
        var number = _hud.GetComponentInChildren<Ammo>()!;
        // The components take their first frame now. No frame runs after this, so from here on
        // nothing but the Show calls below should touch the two displays.
        Host.RunFrames(1);
        bar.Show(5);
        number.Show(5);
        // These marks are values that Show(5) would not write: its split is 0.5 and its text is
        // x5. If they survive a second Show(5), the display skipped the write.
        bar._full!.anchorMax = new(0.9f, 1f);
        number._text!.text = "marked";

        bar.Show(5);
        number.Show(5);
        Assert.Equal(0.9f, bar._full.anchorMax.X);
        Assert.Equal("marked", number._text.text);

        // A different value must still get through, which shows that the skip depends on the
        // number and not on an earlier call having been made.
        number.Show(6);
        Assert.Equal("x6", number._text.text);
    }

    [Fact]
    public void Without_a_match_the_ammunition_shows_zero()
    {
        // The modules are not started and the player system is switched off, so there is no weapon
        // in play to count; the label must still come to x0.
        Players.SetEnable(false);
        Host.RunFrames(2);
        Assert.Equal("x0", _hud.GetComponentInChildren<Ammo>()!._text!.text);
    }

    [Fact]
    public void A_marker_floats_over_a_leader_in_view_and_pins_to_the_border_with_its_arrow_turned_for_one_out_of_view()
    {
        var camera = TopDownCamera();
        var near = Leader("Near", 0, score: 0);
        var east = Leader("East", 1, score: 0);
        var behind = Leader("Behind", 2, score: 0);
        near.transform.position = Vector3.Zero;
        east.transform.position = new Vector3(500f, 0f, 0f);
        behind.transform.position = new Vector3(0f, 0f, -200f);
        var markers = _hud.GetComponentsInChildren<PlayerTarget>(includeInactive: true);
        markers[0].Attach(near);
        markers[1].Attach(east);
        markers[2].Attach(behind);

        Host.RunFrames(2);

        // The marker aims at the leader's head, HeadHeight above its position, so the expected
        // point is that spot projected through the same camera.
        var head = camera.WorldToViewportPoint(new Vector3(0f, PlayerTarget.HeadHeight, 0f));
        Assert.Equal(CanvasPoint(new Vector2(head.X, head.Y)), Anchored(markers[0]), new Vector2Comparer(0.5f));
        // Angles are measured from an arrow pointing up, so 180 points straight down at the leader
        // under the marker.
        Assert.Equal(180f, markers[0].Angle, 1);

        // Far to the right: pinned at 90 % of the width, the arrow pointing right (a quarter turn clockwise from up).
        Assert.Equal(CanvasPoint(new Vector2(0.9f, 0f)).X, Anchored(markers[1]).X, 2);
        Assert.InRange(markers[1].Angle, 260f, 280f);
        // The turn is applied to the Arrow child, and this ties the Angle property to what is
        // actually drawn.
        Assert.Equal(markers[1].Angle, markers[1].transform.Find("Arrow")!.gameObject.GetComponent<RectTransform>()!.localRotation, 3);

        // Behind the camera: on the border on the leader's side (below), not mid-screen.
        var low = Anchored(markers[2]);
        // Viewport y grows upwards and canvas y downwards. On a canvas 720 units high, 0.1 becomes
        // 360 - 72 = 288, which is below the middle.
        Assert.Equal(CanvasPoint(new Vector2(0.5f, 0.1f)).Y, low.Y, 2);
        Assert.Equal("Near", markers[0].gameObject.name);
        Assert.Equal(1f, markers[0].GetComponent<CanvasGroup>()!.alpha);
        // The fourth marker was given no leader, and such a marker is hidden through its alpha.
        Assert.Equal(0f, markers[3].GetComponent<CanvasGroup>()!.alpha);
    }

    [Fact]
    public void A_markers_badge_shows_its_leaders_crowd_as_it_changes()
    {
        TopDownCamera();
        var leader = Leader("Near", 0, score: 0);
        leader.TeamSize = 3;
        var marker = _hud.GetComponentsInChildren<PlayerTarget>(includeInactive: true)[0];
        marker.Attach(leader);
        var badge = marker._teamSizeLabel!;
        // Attach fills in the badge itself, since no frame has run yet.
        Assert.Equal("3", badge.text);

        // The sizes gain and lose digits (3, 17, 0, 250), so a character left over from the
        // previous number would show up in the text.
        foreach (var size in new[] { 17, 0, 250 })
        {
            leader.TeamSize = size;
            Host.RunFrames(1);
            Assert.Equal($"{size}", badge.text);
        }
    }

    /// <summary>
    /// Crowd 0 gives the first key of the distance curve. 300 and 5000 both give the last one, so
    /// the value stops at the end of the curve however large the crowd grows.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(300, 1)]
    [InlineData(5000, 1)]
    public void The_camera_pulls_back_by_crowd_size_and_the_house_values_follow_up_to_their_ends(int crowd, int end)
    {
        TagManager.AddTag(PlayerVisible.PlayerTag);
        var camera = TopDownCamera();
        var follow = camera.gameObject.AddComponent<FollowCamera>();
        var visible = HudTemplate.AddPlayerVisible(camera.gameObject, _settings);
        var leader = Leader("Human", 0, score: 0);
        leader.TeamSize = crowd;

        // With nothing to follow yet, the component must stay idle and leave the house force at
        // the lower end of its range.
        Host.RunFrames(2);
        Assert.False(visible.IsRunning);
        Assert.Equal(_settings.ClipRange.X, Shader.GetGlobalFloat(PlayerVisible.HouseForce));

        // PlayerVisible works from what the camera follows, so the fake leader has to hang on a
        // tagged scene object through LeaderComponent.
        var leaderObject = new GameObject("Player_Human") { tag = PlayerVisible.PlayerTag };
        leaderObject.AddComponent<LeaderComponent>().Leader = leader;
        follow.Follow = leaderObject.transform;
        Host.RunFrames(FrameRate * 3);

        var curveEnd = end == 0 ? _settings.CameraDistance.keys[0].value : _settings.CameraDistance.keys[^1].value;
        Assert.True(visible.IsRunning);
        Assert.Equal(curveEnd, visible.TargetDistance, 3);
        // The target distance is exact, but the camera approaches it over time, so after three
        // seconds it is held to within 2 % instead.
        Assert.InRange(follow.body.distance, curveEnd * 0.98f, curveEnd * 1.02f);
        Assert.Equal(end == 0 ? _settings.ClipRange.X : _settings.ClipRange.Y, Shader.GetGlobalFloat(PlayerVisible.HouseForce), 4);
        Assert.Equal(end == 0 ? _settings.AlphaRange.X : _settings.AlphaRange.Y, Shader.GetGlobalFloat(PlayerVisible.HouseAlphaForce), 4);
    }

    [Fact]
    public void Pausing_stops_the_clock_resuming_restarts_it_and_leaving_ends_the_match_with_the_ranking_as_it_stands()
    {
        Application.isHeadless = false;
        var pause = _hud.GetComponent<PauseMenu>()!;
        StartModules();
        Match.BeginMatch();
        Host.RunFrames(FrameRate);
        var before = Match.TimeToEndMatch;

        pause.Pause();
        Host.RunFrames(FrameRate);
        Assert.Equal(before, Match.TimeToEndMatch);
        Assert.True(_hud.transform.Find("Pause")!.gameObject.activeSelf);

        pause.Resume();
        Host.RunFrames(FrameRate);
        // FrameRate frames make one second. Exactly one second has gone since the reading before
        // the pause, so the paused second cost the match nothing.
        Assert.Equal(before - 1f, Match.TimeToEndMatch, 3);

        pause.Leave();
        Host.RunFrames(2);
        Assert.False(Match.IsMatchActive);
        // The end of the match must be announced once and bring up one result screen, although the
        // player left long before the time ran out.
        Assert.Equal(1, Ends);
        Assert.Single(ResultScreens());
        // The time scale is shared by the whole program, so any other value left behind would slow
        // or stop whatever runs next.
        Assert.Equal(1f, Time.timeScale);

        // The results take the screen: the board, clock and markers are put away.
        Assert.False(_hud.activeSelf);
    }

    [Fact]
    public void A_headless_run_never_pauses_on_escape()
    {
        var pause = _hud.GetComponent<PauseMenu>()!;
        StartModules();
        Match.BeginMatch();
        // The key is down for both frames and Pause is not called directly, so the menu's own
        // reading of the keyboard is what is under test.
        Throng.Engine.Input.Input.State.SetKey(Throng.Engine.Input.Key.Escape, true);
        Host.RunFrames(2);
        Assert.False(pause.IsPaused);
    }

    [Fact]
    public void Once_the_players_are_spawned_each_leader_gets_the_marker_of_its_team_and_one_past_the_markers_is_an_error()
    {
        var markers = _hud.GetComponentsInChildren<PlayerTarget>();
        // Removed at once, which leaves markers 0 to 4 in the scene while the array still holds
        // six entries; the checks below therefore take the first five.
        EngineObject.DestroyImmediate(markers[5].gameObject);
        var alpha = Leader("Alpha", 0, score: 0);
        var charlie = Leader("Charlie", 2, score: 0);
        Leader("Foxtrot", 5, score: 0);
        // Teams is filled by index to match the player slots: teams with a leader at 0, 2 and 5,
        // and placeholders at 1, 3 and 4.
        Players.Teams.AddRange(Enumerable.Range(0, 6).Select(i => Players.Players[i]?.Team ?? NewTeam("Empty" + i)));
        Host.RunFrames(1);

        Players.AnnounceSpawned(2);

        // Markers are matched by team index and not handed out in turn: Charlie at index 2 gets
        // the third marker, and the second stays empty and keeps its name.
        Assert.Equal([alpha, null, charlie, null, null], markers.Take(5).Select(m => m.Player));
        Assert.Equal(["Alpha", "Marker1", "Charlie"], markers.Take(3).Select(m => m.gameObject.name));
        Assert.Equal(2, PlayerTarget.MainIndex);
        // A team without a marker gives one logged error and no exception, so the other leaders
        // still get theirs.
        Assert.Equal(["PlayerMarkers::Attach() Error, 5 markers in the scene: team \"Foxtrot\" has none"], LogSink.Errors);
    }

    [Fact]
    public void Steady_frames_of_the_interface_allocate_nothing_while_scores_clock_and_crowds_change()
    {
        TopDownCamera();
        var leaders = new[] { Leader("Alpha", 0, score: 0), Leader("Bravo", 1, score: 0) };
        var markers = _hud.GetComponentsInChildren<PlayerTarget>(includeInactive: true);
        markers[0].Attach(leaders[0]);
        markers[1].Attach(leaders[1]);
        var teams = leaders.Select(l => l.Team).ToArray();
        Begin<GameScore>();

        // Six-digit scores from the start, so no number gains a digit (and no label a character) while measured.
        foreach (var leader in leaders)
        {
            leader.Score = 100_000;
            Match.UpdateScore(leader.Team, 100_000, false);
        }

        // Every frame a score and a crowd change; the warm-up lets every buffer reach its size.
        void Play(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                // The score goes to one leader and the crowd to the other, and they swap on the
                // next frame. Three points a frame cannot bring 100,000 near a seventh digit in
                // four seconds.
                leaders[i % 2].Score += 7 + i;
                leaders[(i + 1) % 2].TeamSize = i;
                Match.UpdateScore(teams[i % 2], 3, false);
                Host.RunFrames(1);
            }
        }

        Play(FrameRate * 2);
        // The counter covers the current thread alone. The second Play repeats the same values of
        // i, so its crowd sizes need no more digits than the warm-up did.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Play(FrameRate * 2);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows that the team list was really being written, so the zero above does not come from
        // an idle interface.
        Assert.Contains("Alpha</color> : ", _hud.GetComponentInChildren<Score>()!._text!.text);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(640, 360)]
    [InlineData(1920, 1080)]
    [InlineData(800, 600)]
    public void Every_part_stays_on_screen_and_clear_of_the_others_at_any_window_size(int width, int height)
    {
        // The size changes after the constructor has built the HUD and no frame runs before the
        // rectangles are read, so they must follow the current screen.
        Screen.width = width;
        Screen.height = height;
        var parts = new[] { "ScoreBoard", "Clock", "TeamScoresPanel", "AmmoBar", "AmmoCount" }
            .Select(name => (name, rect: Find(name).rect))
            .ToArray();

        foreach (var (name, rect) in parts)
        {
            Assert.True(rect.x >= 0f && rect.y >= 0f && rect.xMax <= width && rect.yMax <= height, $"{name} {rect} leaves a {width}x{height} screen");
        }

        for (var i = 0; i < parts.Length; i++)
        {
            // Starting at i + 1 compares each pair once: five parts make ten pairs.
            for (var j = i + 1; j < parts.Length; j++)
            {
                var (a, b) = (parts[i].rect, parts[j].rect);
                // The comparisons are strict, so two parts that share an edge do not count as
                // overlapping.
                var overlap = a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;
                Assert.False(overlap, $"{parts[i].name} {a} overlaps {parts[j].name} {b} at {width}x{height}");
            }
        }
    }

    /// <summary>
    /// Inactive objects are searched too, and Single throws when the name is missing or used twice,
    /// so a renamed part fails here and is not skipped.
    /// </summary>
    private RectTransform Find(string name) =>
        _hud.GetComponentsInChildren<RectTransform>(true).Single(r => r.gameObject.name == name);

    /// <summary>
    /// The index is both the leader's team index and its slot in Players, so a second leader with
    /// the same index replaces the first. Nothing is added to Players.Teams.
    /// </summary>
    private FakeLeader Leader(string name, byte index, int score)
    {
        var leader = new FakeLeader(new Team(name, Color.white, Color.white), index) { Score = score };
        Players.Players[index] = leader;
        return leader;
    }

    /// <summary>
    /// Leaders must be registered before this call. Two frames then let the display pick up the
    /// match before the caller reads it.
    /// </summary>
    private T Begin<T>()
        where T : Component
    {
        StartModules();
        Match.BeginMatch();
        Host.RunFrames(2);
        return _hud.GetComponentInChildren<T>()!;
    }

    /// <summary>
    /// Takes a place counted from 0, one less than the numbers in Positions.
    /// </summary>
    private static Vector2 Slot(GameScore board, int place) => new(board.ZeroPosition[place].X, board.ZeroPosition[place].Y);

    private static Vector2 Position(ScoreLine line) => line.GetComponent<RectTransform>()!.anchoredPosition;

    private static Vector2 Anchored(PlayerTarget marker) => marker.GetComponent<RectTransform>()!.anchoredPosition;

    /// <summary>
    /// Turns a viewport point into the anchored position a marker should have: clamped to 0.1 to
    /// 0.9, measured from the middle, with y pointing down. On a 1280x720 canvas (0.9, 0) is
    /// clamped to (0.9, 0.1) and gives (512, 288).
    /// </summary>
    private Vector2 CanvasPoint(Vector2 viewport)
    {
        var canvas = RootUI.GetComponent<Canvas>()!;
        // The screen rectangle is in pixels, while anchored positions are in canvas units, hence
        // the division by the scale factor.
        var size = canvas.screenRect.size / canvas.scaleFactor;
        var c = Vector2.Clamp(viewport, new Vector2(0.1f), new Vector2(0.9f));
        return new Vector2((c.X * size.X) - (size.X * 0.5f), (size.Y * 0.5f) - (c.Y * size.Y));
    }

    /// <summary>
    /// Looks at the origin from 30 up and 20 back, so a leader at the origin is in mid-view and one
    /// at z = -200 lies behind the camera. The position must be set before LookAt, which aims from
    /// where the object stands.
    /// </summary>
    private static Camera TopDownCamera()
    {
        var cameraObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        cameraObject.transform.position = new Vector3(0f, 30f, -20f);
        cameraObject.transform.LookAt(Vector3.Zero);
        return camera;
    }

    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 x, Vector2 y) => Vector2.Distance(x, y) <= tolerance;

        /// <summary>
        /// Points within the tolerance count as equal and must then share a hash, which a constant
        /// guarantees.
        /// </summary>
        public int GetHashCode(Vector2 obj) => 0;
    }
}
