/*
 * Runs short scripts of timed shots and refills against one weapon's state and compares the
 * outcomes as a single string. Times come from the script instead of a game clock, so each case
 * fixes the exact moment of every step.
 */
using System.Globalization;
using Throng.Game.Combat.Weapons;
using Throng.Game.Core;

namespace Throng.Game.Tests.Core;

public sealed class PlayerWeaponDataTests
{
    /// <summary>
    /// A script of shots ("f" and the time) and regeneration steps ("r" and the time) against one
    /// weapon, and after each step "+" (shot accepted) or "-" (refused) for shots, then the ammunition.
    /// </summary>
    [Theory]
    [InlineData(10, 3, 0f, 1, 1, "f0 f0 f0 f0 r1 f1 r2 f2", "+7 +4 +1 -1 2 -2 3 +0")]
    [InlineData(10, 1, 0.35f, 1, 1, "f1 f1.3 f1.35 f1.4", "+9 -9 +8 -8")]
    [InlineData(10, 0, 0.5f, 1, 1, "f0 f0.2 f0.5 r5 f5", "+10 -10 +10 10 +10")]
    [InlineData(10, 4, 0f, 1, 5, "f0 f0 r1 r2 r3", "+6 +2 7 10 10")]
    [InlineData(10, 1, 0f, 2, 1, "f1 f2 f2.5 r2.9 r3 r4 r5", "+9 +8 +7 7 8 8 9")]
    public void ShotsAndRegenerationFollowTheCooldownMagazineAndRegenerationClock(
        int ammo, int fireCount, float cooldown, int regenSeconds, int regenCount, string script, string expected)
    {
        // First case: three shots of 3 take 10 rounds to 1, and the fourth is refused. Refills
        // then give 2, still too few, and 3, which the last shot empties.
        var data = new PlayerWeaponData(new BaseWeapon("test", 10f, 10f, cooldown, fireCount, ammo, regenSeconds, regenCount));
        var steps = script.Split(' ');
        var outcomes = new List<string>(steps.Length);
        foreach (var step in steps)
        {
            var time = float.Parse(step[1..], CultureInfo.InvariantCulture);
            if (step[0] == 'f')
            {
                // Asked at the same time as the shot, so the preview and the real attempt have to
                // agree.
                var before = data.CanFire(time);
                var fired = data.TryFire(time);
                Assert.Equal(before, fired);
                outcomes.Add((fired ? "+" : "-") + data.Ammo);
            }
            else
            {
                // In the last case the two-second clock starts with the shot at 1, and later shots
                // do not restart it: nothing at 2.9, a round at 3, the next at 5.
                data.Regen(time);
                outcomes.Add(data.Ammo.ToString(CultureInfo.InvariantCulture));
            }
        }

        Assert.Equal(expected, string.Join(' ', outcomes));
    }
}
