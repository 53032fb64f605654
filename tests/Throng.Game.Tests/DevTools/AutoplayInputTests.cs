/*
 * Checks the automatic player in two ways. Wish, which picks a direction from nearby crowds and
 * townsfolk, and KeyHeading, which snaps a direction to what keys can produce, are called directly
 * with fixed numbers. The last test then plays 40 seconds of a real session and watches the sticks
 * from a per-frame callback.
 */
using System.Numerics;
using Throng.Game.Core;
using Throng.Game.DevTools;
using Throng.Game.Launch;
using EngineInput = Throng.Engine.Input.Input;

namespace Throng.Game.Tests.DevTools;

public sealed class AutoplayInputTests : CleanStateTest
{
    private static readonly Vector2 _me = new(0f, 0f);
    /// <summary>
    /// Straight up the y axis, while the crowds in the theory lie on the x axis, so the result
    /// shows which of the two was followed.
    /// </summary>
    private static readonly Vector2 _greyAhead = new(0f, 20f);

    // Crowds given as (x, y, size) next to a crowd of ten at the origin, grey townsfolk up ahead.
    [Theory]
    [InlineData("a bigger crowd close by: away from it, townsfolk or not", 5f, 0f, 30, -1f, 0f)]
    [InlineData("a bigger crowd far off: the townsfolk", 40f, 0f, 30, 0f, 1f)]
    [InlineData("a smaller crowd in reach: after it", -10f, 0f, 4, -1f, 0f)]
    [InlineData("an equal crowd: neither chased nor fled, the townsfolk", -5f, 0f, 10, 0f, 1f)]
    public void It_runs_from_bigger_crowds_hunts_smaller_ones_and_else_gathers(string why, float x, float y, int size, float wantX, float wantY)
    {
        var wish = AutoplayInput.Wish(_me, 10, [(new Vector2(x, y), size)], _greyAhead);

        Assert.True(Vector2.Distance(new Vector2(wantX, wantY), wish) < 1e-4f, $"{why}: went {wish}");
    }

    /// <summary>
    /// Fleeing the crowd at distance 3 points to -X and fleeing the one at distance 8 points to +Y.
    /// The sum has to lean strongly to -X yet keep some +Y, and with null there are no townsfolk to
    /// pull it elsewhere.
    /// </summary>
    [Fact]
    public void Two_bigger_crowds_on_either_side_send_it_away_from_the_nearer_one_most()
    {
        var wish = AutoplayInput.Wish(_me, 10, [(new Vector2(3f, 0f), 50), (new Vector2(0f, -8f), 50)], null);

        Assert.True(wish.X < -0.9f && wish.Y > 0f, $"went {wish}");
    }

    /// <summary>
    /// A small component is dropped, so (1, 0.1) becomes (1, 0), while comparable ones give a
    /// diagonal of length one. Zero stays zero instead of being divided by its length. The
    /// comparison is exact, without a tolerance.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.1f, 1f, 0f)]
    [InlineData(0.9f, 1f, 0.70711f, 0.70711f)]
    [InlineData(-0.2f, -3f, 0f, -1f)]
    [InlineData(0f, 0f, 0f, 0f)]
    public void Headings_are_those_of_the_keys(float x, float y, float wantX, float wantY)
    {
        Assert.Equal(new Vector2(wantX, wantY), AutoplayInput.KeyHeading(new Vector2(x, y)));
    }

    [Fact]
    public void In_a_match_it_steers_on_the_keys_changes_its_mind_no_faster_than_a_person_and_gathers_a_crowd()
    {
        // The match lasts far longer than the 40 seconds played, so it cannot end during the
        // measurement, and the seed is fixed.
        var options = new LaunchOptions { DataDir = Folder.Path, Autoplay = true, Seed = 3, WorldUnits = 400, MatchSeconds = 3600, ServicesUnavailable = true };
        using var session = GameSession.Open(options, new StringWriter());
        Assert.Equal(ExitCodes.Ok, session.ExitCode);
        var changes = new List<float>();
        var headings = new HashSet<Vector2>();
        var shots = 0;
        var last = Vector2.Zero;
        PlayerLoop.Register(FrameStage.Simulation, () =>
        {
            var move = EngineInput.moveStick.value;
            headings.Add(move);
            // The heading starts at zero, so the first press also counts as a change.
            if (move != last)
            {
                changes.Add(Time.time);
                last = move;
            }

            shots += EngineInput.fireStick.released ? 1 : 0;
        });

        session.RunFrames(60 * 40);

        var players = App.GetModule<IPlayerSystem>()!;
        var me = players.GetPlayer(players.PlayerTeam!)!;
        var gaps = changes.Zip(changes.Skip(1), (a, b) => b - a).ToList();
        Assert.True(gaps.Count > 10, $"{gaps.Count} changes of heading in 40 s");
        // Changes are seen only at whole frames, so the gap may fall short by about one frame of
        // 1/60 s, hence the 0.02.
        Assert.True(gaps.Min() >= AutoplayInput.ReactionSeconds - 0.02f, $"two changes {gaps.Min():0.000} s apart");
        // Snapping a heading that is already a key heading has to return it unchanged, which shows
        // that no other directions were steered.
        Assert.All(headings, h => Assert.True(Vector2.Distance(h, AutoplayInput.KeyHeading(h)) < 1e-3f, $"heading {h}"));
        Assert.True(me.TeamSize >= 15, $"a crowd of {me.TeamSize} after 40 s");
        Assert.True(shots > 0, "it never fired");
    }
}
