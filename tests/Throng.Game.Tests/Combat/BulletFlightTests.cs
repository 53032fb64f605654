/*
 * Checks a bullet's life from the shot to its return to the pool by stepping the world frame by
 * frame and reading team tags, owners and pool state in between. Each test places units and
 * leaders, shoots, then runs a counted number of frames. One frame moves a bullet 0.25, so the
 * frame counts double as distances and depend on the speed and step set by the base class. Most
 * tests end on the recycler's count, which would exceed the expected number if a bullet were
 * handed back twice.
 */
using System.Numerics;
using Throng.Engine.Entities;
using Throng.Engine.Rendering;
using Throng.Game.Combat.Bullets;
using Throng.Game.Combat.Weapons;
using Throng.Game.World;

namespace Throng.Game.Tests.Combat;

public sealed class BulletFlightTests : BulletWorldTestBase
{
    [Fact]
    public void ABulletThroughANeutralUnitTurnsItToTheShootersTeamAndGoesBackToItsPoolOnceReset()
    {
        var leader = NewLeader(2, Vector3.Zero);
        var unit = PlaceUnit(Neutral, 0f, 2f);
        var bullet = Shoot(leader)!;

        // Seven steps bring it to 1.75, within reach of the unit; the hit lands the frame after.
        RunFrames(7);
        Assert.Equal(Neutral, TeamOf(unit));
        Assert.Same(leader, bullet.Owner);
        RunFrames(1);

        // The hit and the return happen within the same frame: the unit changes team, and the
        // bullet loses its owner, goes inactive and fills the pool up to its starting size again.
        Assert.Equal(2, TeamOf(unit));
        Assert.Null(bullet.Owner);
        Assert.False(bullet.gameObject.activeSelf);
        Assert.Equal(PoolSize, Pool.Ready.Count);
        var entity = bullet.Entity;
        // The bullet's entity outlives the flight. It is disabled and back to neutral rather than
        // queued for destruction, so the next shot can use it again.
        Assert.False(Manager.IsEnabled(entity));
        Assert.False(WaitsDestroy(entity));
        Assert.Equal(Neutral, TeamOf(entity));
        // Extra frames give a second return the chance to show up; the count has to stay at 1.
        RunFrames(3);
        Assert.Equal(1, Recycler.Returned);
    }

    [Fact]
    public void ABulletBackFromThePoolFliesForItsNextShooterAsANewOne()
    {
        var leader = NewLeader(1, Vector3.Zero);
        var first = PlaceUnit(Neutral, 0f, 2f);
        var second = PlaceUnit(Neutral, 3f, 2f);
        var bullet = Shoot(leader)!;
        RunFrames(8);
        Assert.False(bullet.gameObject.activeSelf);

        // Getting the same instance back proves reuse. Shoot finds it by comparing the owned
        // bullets before and after firing, which works only because the reset cleared the owner.
        Assert.Same(bullet, Shoot(leader, x: 3f));
        RunFrames(8);

        Assert.Equal((1, 1), (TeamOf(first), TeamOf(second)));
        Assert.Equal(2, Recycler.Returned);
    }

    [Fact]
    public void ABulletTakesOnlyTheFirstUnitInChunkOrderOfThoseItReachesAtOnce()
    {
        var leader = NewLeader(1, Vector3.Zero);
        var first = PlaceUnit(Neutral, 0f, 2f);
        var second = PlaceUnit(Neutral, 0.1f, 2f);
        Shoot(leader);

        // Twelve frames are enough for 3 units of flight, so a bullet that survived its first hit
        // would have time to take the second unit as well.
        RunFrames(12);

        Assert.Equal((1, Neutral), (TeamOf(first), TeamOf(second)));
        Assert.Equal(1, Recycler.Returned);
    }

    /// <summary>What stands in the bullet's way at 2 units: it must fly on and take the neutral unit at 4.</summary>
    [Theory]
    [InlineData("locked unit")]
    [InlineData("own unit")]
    [InlineData("own leader")]
    public void ABulletPassesWhatItMayNotTakeAndTakesTheUnitBehind(string obstacle)
    {
        var leader = NewLeader(1, Vector3.Zero);
        var blocker = obstacle switch
        {
            "locked unit" => PlaceUnit(3, 0f, 2f),
            "own unit" => PlaceUnit(1, 0f, 2f),
            _ => AddLeader(1, 0f, 2f),
        };
        if (obstacle == "locked unit")
        {
            Manager.SetComponent(blocker, new RecruitComponent(0f, 100f));
        }

        var behind = PlaceUnit(Neutral, 0f, 4f);
        var bullet = Shoot(leader)!;

        // After twelve steps the bullet is at 3.0, past the obstacle at 2 but short of the unit at
        // 4. It must still have its owner, which shows that the obstacle did not use it up.
        RunFrames(12);
        Assert.Equal(Neutral, TeamOf(behind));
        Assert.Same(leader, bullet.Owner);
        RunFrames(4);

        Assert.Equal(1, TeamOf(behind));
        // The obstacle keeps the team it was placed with: 3 for the locked unit, 1 for the
        // shooter's own unit or leader.
        Assert.Equal(obstacle == "locked unit" ? 3 : 1, TeamOf(blocker));
        Assert.Equal(1, Recycler.Returned);
    }

    /// <summary>The fire count is the price of a shot, never the number of bullets; an empty pool still hands one out.</summary>
    [Theory]
    [InlineData(3, 5, 3)]
    [InlineData(0, 6, 6)]
    public void EveryAcceptedShotLaunchesExactlyOneBullet(int fireCount, int attempts, int bullets)
    {
        var leader = NewLeader(1, Vector3.Zero);
        var weapon = new BaseWeapon("Burst", Speed, 10f, 0f, fireCount, 10, 1, 1);
        // Ammunition is kept per team, so the team has to be switched to this weapon before firing
        // for its price and magazine to apply.
        Weapons.UpdateWeapon(weapon, leader.TeamName!);

        for (var i = 0; i < attempts; i++)
        {
            // No frame runs between attempts and the cooldown is 0, so only ammunition can refuse
            // a shot. At a price of 3, the magazine goes 10, 7, 4, 1 and the fourth attempt fails.
            // At a price of 0, all six pass, two more than the pool was filled with.
            weapon.Fire(new Vector3(i, 0f, 0f), Vector3.UnitZ, leader);
        }

        Assert.Equal(bullets, Flying().Count);
        Assert.Equal(10 - (fireCount * bullets), Weapons.GetWeaponData(leader.TeamName!).Ammo);
    }

    [Fact]
    public void EachTeamsBulletsShareOneMaterialInItsColourUntilTheNextMatchBegins()
    {
        var red = new Color(1f, 0f, 0f);
        var blue = NewLeader(0, Vector3.Zero, new Color(0f, 0f, 1f));
        var first = NewLeader(1, Vector3.Zero, red);
        var a = Shoot(first)!;
        var b = Shoot(first, x: 5f)!;
        var c = Shoot(blue, x: 10f)!;

        var material = a.GetComponent<Renderer>()!.sharedMaterial!;
        Assert.Same(material, b.GetComponent<Renderer>()!.sharedMaterial);
        Assert.NotSame(material, c.GetComponent<Renderer>()!.sharedMaterial);
        Assert.Equal(red, material.color);
        Assert.Equal(red, a.GetComponent<TrailRenderer>()!.startColor);
        Assert.Equal(2, Bullet.TeamMaterials.Count);

        // Beginning a match empties the shared material table, so the next shot has to build a new
        // material, in the same team colour.
        Match.Begin();
        Assert.Empty(Bullet.TeamMaterials);
        var d = Shoot(first, x: 15f)!;
        Assert.NotSame(material, d.GetComponent<Renderer>()!.sharedMaterial);
        Assert.Equal(red, d.GetComponent<Renderer>()!.sharedMaterial!.color);
    }

    [Fact]
    public void TheLeaderShootsOneUnitAheadAndOneUpAlongTheMapDirection()
    {
        var leader = NewLeader(1, new Vector3(10f, 0f, 5f));

        leader.Fire(new Vector2(0f, 2f));

        var bullet = Assert.Single(Flying());
        Assert.Same(leader, bullet.Owner);
        // The input has length 2 but the bullet starts only one unit ahead, so the direction's
        // length does not count. The map's Y becomes the world's Z: (10, 0, 5) gives (10, 1, 6).
        Assert.Equal(new Vector3(10f, 1f, 6f), bullet.transform.position);
        Assert.Equal(Vector3.UnitZ, bullet.transform.forward);
        Assert.Same(Weapon, leader.Weapon);
    }

    /// <summary>Steps of 0.25: a bullet is recycled at the first step that takes it strictly beyond its range.</summary>
    [Theory]
    [InlineData(1f, 5)]
    [InlineData(1.1f, 5)]
    [InlineData(1.25f, 6)]
    public void ABulletFliesItsRangeAndNoFurther(float range, int framesToReturn)
    {
        var bullet = Shoot(NewLeader(1, Vector3.Zero), range: range)!;

        RunFrames(framesToReturn - 1);
        Assert.True(bullet.gameObject.activeSelf);
        // Exact equality holds because multiples of 0.25 have no rounding error in a float. With a
        // range of 1.25 the fifth step lands exactly on the limit and the bullet flies on; the
        // sixth, at 1.5, ends it.
        Assert.Equal(Step * (framesToReturn - 1), bullet.transform.position.Z);
        RunFrames(1);

        Assert.False(bullet.gameObject.activeSelf);
        Assert.Equal(1, Recycler.Returned);
    }

    [Fact]
    public void ABulletThatHitsInTheFrameItRunsOutOfRangeGoesBackToThePoolOnce()
    {
        var unit = PlaceUnit(Neutral, 0f, 1.3f);
        var bullet = Shoot(NewLeader(1, Vector3.Zero), range: 1f)!;

        // The hit at 1.0 is flagged for the fifth frame, whose step also takes the bullet past its range.
        RunFrames(5);

        Assert.Equal(1, TeamOf(unit));
        Assert.False(bullet.gameObject.activeSelf);
        // Both the hit and the range limit are reasons to recycle in that frame, so further frames
        // check that only one return was counted.
        RunFrames(3);
        Assert.Equal(1, Recycler.Returned);
    }

    private const byte Neutral = TeamTagComponent.Neutral;

    private void RunFrames(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            RunFrame();
        }
    }
}
