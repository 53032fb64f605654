/*
 * Drives the bot logic frame by frame against a placed world and a fake player list, and checks
 * whom it ranks, where it walks and when it shoots. The constructor registers both fakes as
 * modules, so they must be in place before a bot is made. A test then adds leaders and units,
 * calls Frame for one schedule, complete and late pass, and advances time with Host.RunFrames.
 * Results are read from the bot's Targets and from the moves and shots its leader recorded. Frame
 * itself does not advance the clock, so a test that needs time to pass must run host frames in
 * between.
 */
using System.Numerics;
using Throng.Engine.Jobs;
using Throng.Game.Combat.Bots;
using Throng.Game.Core;
using Throng.Game.Tests.Support;
using Throng.Game.Tests.World;
using Throng.Game.World;

namespace Throng.Game.Tests.Combat;

public sealed class BotLogic2Tests : GameTestBase
{
    /// <summary>
    /// A quarter second is 12.5 frames at this rate, so it ends between two frames: 12 frames are
    /// 0.24 s and 13 are 0.26 s. No test hangs on a frame that falls exactly on the limit.
    /// </summary>
    private const int FrameRate = 50;

    /// <summary>
    /// The two lie on different axes at distances 3 and 6, so a shot's direction alone tells which
    /// entry was aimed at: (1, 0) or (0, 1).
    /// </summary>
    private static readonly Vector2 _nearNeutral = new(3f, 0f);
    private static readonly Vector2 _secondNeutral = new(0f, 6f);

    private readonly PlacedWorld _world = new();
    private readonly FakePlayerSystem _players = new();

    public BotLogic2Tests()
    {
        Application.targetFrameRate = FrameRate;
        new App(
        [
            new ModuleConstructorInfo(typeof(IWorldGenerator), new DefaultConstructor(_world)),
            new ModuleConstructorInfo(typeof(IPlayerSystem), new DefaultConstructor(_players)),
        ]).Initialize(false);
    }

    [Fact]
    public void The_bot_walks_to_the_best_rated_entry_and_equal_ratings_stay_nearest_first()
    {
        // Ratings tie in pairs here (1.1 twice, -1 twice), which is what puts the nearest-first
        // rule to the test. The bigger leader stands 9 away, beyond the danger radius of 5, so it
        // does not raise the neutral units near the bot.
        var (me, bot) = Bot();
        Populate(me);

        Assert.True(Frame(bot));

        Vector2[] best =
        [
            _nearNeutral, _secondNeutral,
            new(8f, 0f), new(9f, 0f), // the bigger team's unit and leader, 1.1 each
            new(0f, 28f), // a far neutral unit, 196 / 28²
            new(-2f, 0f), new(-4f, 0f), // the smaller team's unit and leader, -1 each
        ];
        Assert.Equal(best, Positions(bot));
        Assert.Equal([14f / 3f, 14f / 6f, 1.1f, 1.1f, 0.25f, -1f, -1f], bot.Targets.ToArray().Select(t => t.Priority));
        Assert.Equal([_nearNeutral], me.Moves);
    }

    [Theory]
    [InlineData(7f, 0f, 1f)] // the second entry is in range
    [InlineData(6f, 0f, 1f)] // exactly at the range still counts
    [InlineData(5.9f, 1f, 0f)] // the second is out of range: the first
    [InlineData(2f, null, null)] // neither
    [InlineData(null, null, null)] // unarmed: the bot only walks
    public void The_bot_shoots_the_second_entry_or_else_the_first_when_in_range(float? range, float? shotX, float? shotY)
    {
        var (me, bot) = Bot(range);
        Populate(me);

        Frame(bot);

        // Shots are unit directions, not positions: the second entry at (0, 6) gives (0, 1). No
        // expected x means no shot at all, yet the walk below is the same in every case.
        Assert.Equal(shotX == null ? [] : [new Vector2(shotX.Value, shotY!.Value)], me.Shots);
        Assert.Equal([_nearNeutral], me.Moves);
    }

    [Fact]
    public void A_plan_stands_for_a_quarter_second_with_the_positions_of_planning_time()
    {
        var (me, bot) = Bot();
        var unit = new PlacedUnit(_nearNeutral);
        _world.Units.Add(unit);
        Frame(bot);
        // Moved after planning, so the old position in the list shows that the plan keeps what it
        // read and does not follow the unit.
        unit.Position = new Vector2(2f, 0f);

        // Integer division makes this 12 frames, up to 0.24 s, all inside the lock. The host frame
        // after the loop brings 0.26 s, and the plan is due.
        for (var frame = 1; frame <= FrameRate / 4; frame++)
        {
            Host.RunFrames(1);
            Assert.False(Frame(bot), $"planned again at frame {frame}");
        }

        Assert.Equal([_nearNeutral], Positions(bot));
        Host.RunFrames(1);
        Assert.True(Frame(bot));
        Assert.Equal([unit.Position], Positions(bot));
        // One move from the planning frame and one from each of the 12 locked frames: 13 towards
        // the old position. The walk is asked for again every frame, not once per plan.
        Assert.Equal((FrameRate / 4) + 1, me.Moves.Count(move => move == _nearNeutral));
        Assert.Equal(unit.Position, me.Moves[^1]);
    }

    [Theory]
    [InlineData(0.19f, true)]
    [InlineData(0.21f, false)]
    public void Reaching_the_first_entry_plans_anew_at_once(float away, bool plansAgain)
    {
        var (me, bot) = Bot();
        _world.Units.Add(new PlacedUnit(_nearNeutral));
        _world.Units.Add(new PlacedUnit(_secondNeutral));
        Frame(bot);

        // Only one frame has passed, 0.02 s, so a new plan here can come from the distance alone
        // and not from the quarter second running out.
        Host.RunFrames(1);
        me.Position = _nearNeutral - new Vector2(away, 0f);
        // With the first unit gone, a new plan must lead to the second, while a standing plan
        // still leads to the spot where the first one was. The last move therefore tells the two
        // apart.
        _world.Units.RemoveAt(0); // recruited meanwhile

        Assert.Equal(plansAgain, Frame(bot));
        Assert.Equal(plansAgain ? _secondNeutral : _nearNeutral, me.Moves[^1]);
    }

    [Fact]
    public void A_bot_with_nothing_to_go_for_stands_still_and_plans_again_every_frame()
    {
        var (me, bot) = Bot(range: 10f);

        // An empty plan does not hold for the quarter second; otherwise the second pass, 0.02 s
        // later, would return false.
        for (var frame = 0; frame < 3; frame++)
        {
            Assert.True(Frame(bot), $"no plan at frame {frame}");
            Assert.Equal(0, bot.Targets.Length);
            Host.RunFrames(1);
        }

        Assert.Empty(me.Moves);
        Assert.Empty(me.Shots);
    }

    [Fact]
    public void With_only_smaller_teams_about_the_bot_keeps_its_destination_and_still_shoots()
    {
        var (me, bot) = Bot(range: 5f);
        var smaller = Leader(2, new Vector2(-4f, 0f), teamSize: 0);
        _world.Units.Add(new PlacedUnit(new Vector2(0f, 2f), smaller));
        _world.Units.Add(new PlacedUnit(_nearNeutral));
        Frame(bot);
        // The neutral unit gave the first plan its destination. Without it both remaining entries
        // rate -1, and the bot does not walk to such an entry.
        _world.Units.RemoveAt(1);

        Host.RunFrames((FrameRate / 4) + 1);
        Assert.True(Frame(bot));

        Assert.Equal([-1f, -1f], bot.Targets.ToArray().Select(t => t.Priority));
        // Still the single move of the first frame: the second plan sends no new one, so the
        // earlier destination stands.
        Assert.Equal([_nearNeutral], me.Moves);
        // Equal ratings stay nearest first, so the unit 2 away comes first and the leader at (-4,
        // 0) second. At distance 4 it is within the range of 5 and is the one shot at.
        Assert.Equal(new Vector2(-1f, 0f), me.Shots[^1]);
    }

    [Fact]
    public void A_world_with_more_units_than_the_list_holds_is_planned_in_full_nearest_first()
    {
        var (_, bot) = Bot();
        // A fixed seed keeps the layout the same from run to run. All units are neutral, and a
        // neutral's rating falls with distance, so ranking by rating must equal ranking by
        // distance.
        var random = new System.Random(5);
        for (var i = 0; i < 3 * BotLogic2.TargetsCapacity; i++)
        {
            var angle = random.NextDouble() * Math.Tau;
            var radius = 0.5 + (random.NextDouble() * 40);
            _world.Units.Add(new PlacedUnit(new Vector2((float)(radius * Math.Cos(angle)), (float)(radius * Math.Sin(angle)))));
        }

        Frame(bot);

        var distances = bot.Targets.ToArray().Select(t => t.Position.Length()).ToArray();
        Assert.Equal(_world.Units.Count, distances.Length);
        Assert.Equal(distances.Order(), distances);
    }

    [Fact]
    public void Bots_planning_in_the_same_frame_each_leave_out_their_own_crowd()
    {
        var (me, bot) = Bot();
        var other = Leader(1, new Vector2(20f, 0f), teamSize: 1);
        var otherBot = new BotLogic2(other);
        _world.Units.AddRange([new PlacedUnit(new Vector2(1f, 0f), me), new PlacedUnit(new Vector2(19f, 0f), other), new PlacedUnit(new Vector2(10f, 0f))]);

        Frame(bot);
        Frame(otherBot);

        // To this bot the other team is bigger but more than 10 away, so its unit and leader both
        // rate 0 and distance decides, 19 before 20. The other bot sees a smaller team, rated -1
        // twice, with the same tie-break.
        Assert.Equal([new Vector2(10f, 0f), new Vector2(19f, 0f), other.Position], Positions(bot));
        Assert.Equal([new Vector2(10f, 0f), new Vector2(1f, 0f), me.Position], Positions(otherBot));
        otherBot.Dispose();
    }

    [Fact]
    public void The_next_frame_reads_the_units_anew_only_once_the_plans_still_reading_them_are_done()
    {
        var (_, bot) = Bot();
        using var otherBot = new BotLogic2(Leader(1, new Vector2(20f, 0f), teamSize: 1));
        var unit = new PlacedUnit(_nearNeutral);
        _world.Units.Add(unit);

        // Behind a slow job, the plan is still to run when the next frame begins.
        var first = new Sleep { Milliseconds = 300 }.Schedule();
        // Passing the sleeping job's handle in chains the plan behind it, so the plan has not yet
        // read the units when the position changes below.
        bot.Update(ref first);
        Host.RunFrames(1);
        unit.Position = new Vector2(5f, 0f);
        var second = default(JobHandle);
        otherBot.Update(ref second);

        // Nothing in the test completes the first handle, so it can only be done because the other
        // bot's Update waited for it before reading the units again.
        Assert.True(first.IsCompleted);
        second.Complete();
        Assert.Equal([_nearNeutral, new Vector2(20f, 0f)], Positions(bot));
        Assert.Equal([new Vector2(5f, 0f), Vector2.Zero], Positions(otherBot));
    }

    [Fact]
    public void A_unit_right_where_the_bot_stands_gives_no_direction_to_shoot_in()
    {
        var (me, bot) = Bot(range: 10f);
        _world.Units.Add(new PlacedUnit(Vector2.Zero));

        Frame(bot);

        // Distance zero makes the rating infinite. Walking there is still a valid order, but a
        // zero offset has no direction, so no shot follows although the unit is in range.
        Assert.Equal(float.PositiveInfinity, bot.Targets[0].Priority);
        Assert.Equal([Vector2.Zero], me.Moves);
        Assert.Empty(me.Shots);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 150)] // as tuned: a shot every frame the target is in range
    [InlineData(0.5f, 0f, 1f, 0f, 3)] // waits half a second, then one shot a second: at 0.5, 1.5 and 2.5 s
    [InlineData(0f, 20f, 0f, 20f, 150)] // every frame, each off its aim by up to 20 degrees
    public void A_bot_level_holds_its_first_shot_for_the_reaction_spaces_its_shots_and_misses_by_its_aim_error(
        float reaction, float aimError, float shotSeconds, float widest, int shots)
    {
        var leader = Leader(0, Vector2.Zero, teamSize: 0, range: 10f);
        var level = BotsContent.Settings.Normal with { ReactionSeconds = reaction, AimErrorDegrees = aimError, ShotSeconds = shotSeconds };
        using var bot = new BotLogic2(leader, level);
        _world.Units.Add(new PlacedUnit(new Vector2(5f, 0f)));
        var firstShotAt = float.NaN;
        for (var frame = 0; frame < 3 * FrameRate; frame++)
        {
            Frame(bot);
            if (leader.Shots.Count > 0 && float.IsNaN(firstShotAt))
            {
                firstShotAt = (float)frame / FrameRate;
            }

            // Time moves on after the bot has acted, so frame 0 is time 0 and frame n is n / 50 s.
            // The 150 passes cover three seconds.
            Host.RunFrames(1);
        }

        // The target lies along +x, so a shot's angle from that axis is its aim error.
        var angles = leader.Shots.Select(d => MathF.Abs(MathF.Atan2(d.Y, d.X)) * 180f / MathF.PI).ToList();
        // Checked before angles.Max(), which throws on an empty list.
        Assert.Equal(shots, leader.Shots.Count);
        // The tolerance of 0.03 s is one and a half frames, since a shot can only fall on a frame.
        Assert.InRange(firstShotAt, reaction - 0.03f, reaction + 0.03f);
        // The lower bound shows that the error is really spread: for 20 degrees the widest of 150
        // shots must reach 16. For 0 it allows only rounding.
        Assert.InRange(angles.Max(), widest * 0.8f, widest + 0.01f);
    }

    [Fact]
    public void A_disposed_bot_can_be_disposed_again_and_does_nothing()
    {
        var (me, bot) = Bot(range: 10f);
        _world.Units.Add(new PlacedUnit(_nearNeutral));
        bot.Dispose();
        bot.Dispose();

        Assert.False(Frame(bot));
        Assert.Empty(me.Moves);
        Assert.Empty(me.Shots);
    }

    /// <summary>One frame of the player system's two passes for this bot; true when it made a new plan.</summary>
    private static bool Frame(BotLogic2 bot)
    {
        var handle = default(JobHandle);
        bot.Update(ref handle);
        // A handle still at its default means that Update scheduled nothing, which is how a
        // standing plan or a disposed bot shows.
        var planned = !handle.Equals(default(JobHandle));
        // Finishes the plan before the late pass, so what a test reads after Frame does not depend
        // on job timing.
        handle.Complete();
        bot.LateUpdate();
        return planned;
    }

    private static Vector2[] Positions(BotLogic2 bot) => bot.Targets.ToArray().Select(t => t.Position).ToArray();

    /// <summary>The bot: team 0 at the origin with a crowd of none, listed among the players like every leader.</summary>
    private (PlanningLeader Leader, BotLogic2 Bot) Bot(float? range = null)
    {
        // No range means an unarmed leader, so a test that says nothing about shooting gets a bot
        // that only walks.
        var leader = Leader(0, Vector2.Zero, teamSize: 0, range);
        return (leader, new BotLogic2(leader));
    }

    private PlanningLeader Leader(byte team, Vector2 position, int teamSize, float? range = null)
    {
        var leader = new PlanningLeader(team, position, teamSize, range);
        // The team number is also the slot in the player list, so a second leader for the same
        // team would replace the first.
        _players.Players[team] = leader;
        return leader;
    }

    /// <summary>
    /// Around the bot: two near neutral units and a far one, a bigger team (5) with a unit, a
    /// smaller team (0) with a unit, and one of the bot's own units, which it never lists.
    /// </summary>
    private void Populate(PlanningLeader me)
    {
        var bigger = Leader(1, new Vector2(9f, 0f), teamSize: 5);
        var smaller = Leader(2, new Vector2(-4f, 0f), teamSize: 0);
        // Added out of distance order (1, 28, 6, 8, 2, 3), so a sorted result can't come from the
        // order of adding.
        _world.Units.AddRange(
        [
            new PlacedUnit(new Vector2(1f, 0f), me), new PlacedUnit(new Vector2(0f, 28f)), new PlacedUnit(_secondNeutral),
            new PlacedUnit(new Vector2(8f, 0f), bigger), new PlacedUnit(new Vector2(-2f, 0f), smaller), new PlacedUnit(_nearNeutral),
        ]);
    }

    /// <summary>
    /// Keeps a dependent plan from starting for a known time.
    /// </summary>
    private struct Sleep : IJob
    {
        public int Milliseconds;

        public readonly void Execute() => Thread.Sleep(Milliseconds);
    }
}
