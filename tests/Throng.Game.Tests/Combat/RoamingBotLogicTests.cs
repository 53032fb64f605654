/*
 * Checks how a roaming bot picks a target, wanders and shoots, using a placed unit list and host
 * frames as its clock. The tests let time pass with RunFrames and then call LateUpdate, where the
 * bot decides. Decisions come a quarter second apart, so a test must run that many frames before
 * expecting a new one.
 */
using System.Numerics;
using Throng.Engine.Jobs;
using Throng.Game.Combat;
using Throng.Game.Tests.World;
using Throng.Game.World;

namespace Throng.Game.Tests.Combat;

public sealed class RoamingBotLogicTests : PlayerSystemTestBase
{
    private const float Sight = 10f;

    private readonly FakeLeader _leader = new(new Team("Bot", Color.white, Color.white), 1) { Position = new Vector2(20f, 20f) };

    [Fact]
    public void The_bot_goes_for_the_nearest_unit_it_may_take_within_sight()
    {
        BeginMatch();
        var near = new StubUnit(new Vector2(24f, 20f));
        // Distances from the bot are 1 (not takeable), 6, 4 and 11 (beyond the sight of 10), so
        // the unit at 4 wins.
        Generator.Units = [new StubUnit(new Vector2(21f, 20f), takeable: false), new StubUnit(new Vector2(20f, 26f)), near, new StubUnit(new Vector2(20f, 20f + Sight + 1f))];
        var bot = new RoamingBotLogic(_leader, Sight);
        var handle = default(JobHandle);

        Host.RunFrames(FrameRate / 4);
        bot.Update(ref handle);
        bot.LateUpdate();

        Assert.Equal(default, handle);
        Assert.Same(near, bot.Target);
        Assert.Equal(near.Position, _leader.Position);
    }

    [Fact]
    public void With_nothing_in_sight_the_bot_roams_and_decides_again_only_after_a_quarter_second()
    {
        BeginMatch();
        var unit = new StubUnit(new Vector2(20f, 20f + Sight + 1f));
        Generator.Units = [unit];
        var bot = new RoamingBotLogic(_leader, Sight);
        Host.RunFrames(FrameRate / 4);
        bot.LateUpdate();
        Assert.Null(bot.Target);
        Assert.Equal(bot.Goal, _leader.Position);
        Assert.InRange(bot.Goal.X, 0f, 40f);
        Assert.InRange(bot.Goal.Y, 0f, 40f);

        // The unit is now one step away, yet a single frame is too short for a new decision, so
        // the target stays null until the quarter second has passed.
        unit.Position = _leader.Position + new Vector2(1f, 0f);
        Host.RunFrames(1);
        bot.LateUpdate();
        Assert.Null(bot.Target);

        Host.RunFrames(FrameRate / 4);
        bot.LateUpdate();
        Assert.Same(unit, bot.Target);
    }

    [Fact]
    public void The_bot_shoots_at_a_target_in_range_at_most_once_a_second_and_only_when_its_weapon_can()
    {
        BeginMatch();
        var gunner = new AimingLeader(new Vector3(20f, 0f, 20f));
        Generator.Units = [new StubUnit(new Vector2(20f, 23f))];
        var bot = new RoamingBotLogic(gunner, Sight);
        for (var frame = 0; frame < FrameRate * 2; frame++)
        {
            gunner.Armed = frame < FrameRate * 3 / 2;
            Host.RunFrames(1);
            bot.LateUpdate();
        }

        // LateUpdate runs every frame, yet only two shots leave in two seconds. Each is the plain
        // offset to the target, (0, 3), not scaled to length 1.
        Assert.Equal([new Vector2(0f, 3f), new Vector2(0f, 3f)], gunner.Shots);

        // One unit beyond the weapon's range. The two seconds that follow outlast the pause
        // between shots, so distance is what holds fire.
        Generator.Units = [new StubUnit(new Vector2(20f, 20f + gunner.Distance + 1f))];
        gunner.Armed = true;
        Host.RunFrames(FrameRate * 2);
        bot.LateUpdate();
        Assert.Equal(2, gunner.Shots.Count);
    }
}
