/*
 * Puts units, leaders and bullets at chosen spots, runs single frames and checks the contacts,
 * winners, pressure and team changes that follow. A contact counts 100 for a unit, 150 for a
 * leader and 10000 for a bullet; the strongest team's sum times the frame time goes onto the
 * target's pressure, and passing 100 turns and locks it. RecruitComponent shows the decision in
 * the same frame, but TeamOf and WaitsDestroy only in the next, which is why several tests run an
 * extra frame.
 */
using Throng.Engine.Entities;
using Throng.Game.World;

namespace Throng.Game.Tests.World;

public sealed class CollisionSystemTests : RecruitmentWorldTestBase
{
    private const byte Neutral = TeamTagComponent.Neutral;

    [Fact]
    public void ANeutralUnitTouchedByOneEnemyUnitTurnsAfterJustOverASecondAndIsThenLockedForTwo()
    {
        var target = AddUnit(Neutral, 0, 0);
        AddUnit(2, 0.5f, 0);

        var frames = 0;
        // LockedToTime leaves 0 in the frame that decides the change, so it marks the turn; the
        // cap of 100 frames keeps a unit that does not turn from looping forever.
        while (RecruitOf(target).LockedToTime == 0 && frames < 100)
        {
            RunFrame();
            frames++;
        }

        // 100 per second at 30 frames a second: the 30th frame brings it to 100, which is not yet over.
        Assert.InRange(frames, 30, 31);
        Assert.Equal(0f, RecruitOf(target).Force);
        Assert.Equal(Time.time + CollisionSystem.LockSeconds, RecruitOf(target).LockedToTime);
        Assert.Equal(Neutral, TeamOf(target));

        RunFrame();
        Assert.Equal(2, TeamOf(target));
    }

    [Fact]
    public void OfTwoUnitsOfOneTeamAndALeaderOfAnotherOnlyTheHarderPressingTeamAddsItsPressure()
    {
        var target = AddUnit(Neutral, 0, 0);
        AddUnit(1, 0.5f, 0);
        AddUnit(1, -0.5f, 0);
        AddLeader(3, 0, 1);

        RunFrame();

        Assert.Equal([(1, 100), (1, 100), (3, 150)], ResultsOf(target));
        Assert.Equal(new CollisionResult(1, 200), BestOf(target));
        // Only the winner's 200 counts, about 6.67 for the frame, not the 350 of both teams.
        Assert.Equal(FrameTime * 200, RecruitOf(target).Force, 4);
    }

    /// <summary>The one long reach of the frame widens the cells wherever its unit stands among the others.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(6)]
    public void TheOnlyLongReachFindsItsTargetWhateverItsPlaceInTheChunk(int place)
    {
        var target = AddUnit(Neutral, 0, 0);
        for (var i = 0; i < 7; i++)
        {
            // The chosen unit stands 2.9 away with a reach of 3; the other six stand 1 to 1.6
            // away, where UnitRadius does not reach, so just one contact is expected.
            AddUnit(1, i == place ? 2.9f : 0, i == place ? 0 : -1 - (0.1f * i), i == place ? 3f : UnitRadius);
        }

        RunFrame();

        Assert.Equal([(1, 100)], ResultsOf(target));
    }

    [Theory]
    [InlineData(2, 4)]
    [InlineData(4, 2)]
    [InlineData(5, 0)]
    public void EqualSumsGoToTheLowerTeamIndex(byte first, byte second)
    {
        var target = AddUnit(Neutral, 0, 0);
        AddUnit(first, 0.5f, 0);
        AddUnit(second, -0.5f, 0);
        AddLeader(first, 0, 1);
        AddLeader(second, 0, -1);

        RunFrame();

        // Each team has a unit and a leader, 100 + 150 = 250. The first two cases swap which team
        // is added first, so the order of creation cannot decide the result.
        Assert.Equal(new CollisionResult(Math.Min(first, second), 250), BestOf(target));
    }

    [Theory]
    [InlineData(11, false)]
    [InlineData(12, true)]
    [InlineData(13, true)]
    public void UnitsAndLeadersRecruitOnlyFromCrowdsNotBiggerThanTheirOwn(int recruiterCrowd, bool recruits)
    {
        var target = AddUnit(0, 0, 0);
        // With the target this crowd is 12, and the recruiting team has exactly recruiterCrowd
        // units. The leader is not counted, or the case of 11 would reach 12 and recruit.
        AddBystanders(0, 11);
        AddUnit(1, 0.5f, 0);
        AddBystanders(1, recruiterCrowd - 1);
        AddLeader(1, 0, 1);

        RunFrame();

        Assert.Equal(recruits ? [(1, 100), (1, 150)] : [], ResultsOf(target));
        Assert.Equal(recruits ? FrameTime * 250 : 0f, RecruitOf(target).Force, 4);
    }

    [Fact]
    public void TheSizeRuleUsesThisFramesCountsWhateverOrderTheSystemsWereAddedIn()
    {
        var group = EntityWorld.GetExistingSystem<TransformGroup>()!;
        // Taking the counting system out and adding it again puts it last in the order of adding.
        // With 12 units against 11 the target must stay untouched, which needs this frame's
        // counts.
        group.RemoveSystem(UnitUpdate);
        group.AddSystem(UnitUpdate);
        var target = AddUnit(0, 0, 0);
        AddBystanders(0, 11);
        AddUnit(1, 0.5f, 0);
        AddBystanders(1, 10);

        RunFrame();

        Assert.Empty(ResultsOf(target));
    }

    [Fact]
    public void ABulletTakesAUnitOfABiggerCrowd()
    {
        var target = AddUnit(0, 0, 0);
        AddBystanders(0, 11);
        AddBystanders(1, 11);
        // Team 1 has 11 units against 12, so only a bullet can take the target; 10000 over one
        // frame is about 333, enough at once.
        var bullet = AddBullet(1, 0.2f, 0);

        RunFrame();
        RunFrame();

        Assert.Equal(1, TeamOf(target));
        Assert.True(WaitsDestroy(bullet));
    }

    [Fact]
    public void ABulletTakesOnlyTheFirstUnitItReachesInEachChunkAndNeverItsOwnTeamOrANeutralBulletsUnits()
    {
        // Reaches too short to touch each other: only the bullets press.
        var first = AddUnit(2, 0, 0, radius: 0.01f);
        // Shares its chunk with the first unit, so it is spared although the bullet reaches it;
        // the neutral unit below is in another chunk and is taken as well.
        var second = AddUnit(2, 0.1f, 0, radius: 0.01f);
        var neutral = AddUnit(Neutral, 0, 0.1f, radius: 0.01f);
        var ownTeam = AddUnit(1, 0.1f, 0.1f, radius: 0.01f);
        var lone = AddUnit(3, 50, 50, radius: 0.01f);
        var bullet = AddBullet(1, 0, 0);
        var blank = AddBullet(Neutral, 50, 50);

        RunFrame();

        Assert.Equal([(1, 10000)], ResultsOf(first));
        Assert.Empty(ResultsOf(second));
        Assert.Equal([(1, 10000)], ResultsOf(neutral));
        Assert.Empty(ResultsOf(ownTeam));
        Assert.Empty(ResultsOf(lone));

        RunFrame();
        Assert.True(WaitsDestroy(bullet));
        Assert.False(WaitsDestroy(blank));
        Assert.Equal([1, 2, 1, 1, 3], new[] { TeamOf(first), TeamOf(second), TeamOf(neutral), TeamOf(ownTeam), TeamOf(lone) });
    }

    /// <summary>
    /// Pairs of units of one chunk on a single line, each pair astride the boundary of two rows of
    /// cells (a row is as deep as the bullets' reach), with a bullet between them: whichever rows,
    /// and so whichever parts of the work, the two fall in, only the first of the pair in chunk
    /// order is taken. Every second boundary has a pair, the other half in the second case.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void ABulletAstrideTwoRowsStillTakesOnlyTheFirstUnitOfTheChunk(int offset)
    {
        const float bulletRadius = 0.05f;
        // A row is 0.0505 deep. Pairs lie two rows (0.101) apart with units 0.01 off their
        // boundary, so the nearest unit of another pair is 0.091 from a bullet, beyond its reach
        // of 0.05.
        var row = Math.Sqrt(bulletRadius * bulletRadius) * 1.01;
        // Stands at depth 0, from which the boundaries are counted, and out of reach of the
        // nearest bullet.
        AddUnit(Neutral, 0, 0, radius: 0.01f);
        var pairs = new List<(Entity First, Entity Second)>();
        for (var boundary = 2 + offset; boundary < 160; boundary += 2)
        {
            // Alternately the deeper and the shallower unit comes first in the chunk.
            var depth = (float)(boundary * row);
            var sign = boundary % 4 < 2 ? 1 : -1;
            var first = AddUnit(2, 0, depth + (sign * 0.01f), radius: 0.01f);
            var second = AddUnit(2, 0, depth - (sign * 0.01f), radius: 0.01f);
            AddBullet(1, 0, depth, bulletRadius);
            pairs.Add((first, second));
        }

        RunFrame();

        Assert.All(pairs, pair =>
        {
            Assert.Equal([(1, 10000)], ResultsOf(pair.First));
            Assert.Empty(ResultsOf(pair.Second));
        });
    }

    [Fact]
    public void ALockedUnitGathersNothingFromUnitsLeadersOrBulletsUntilItsLockRunsOut()
    {
        var target = AddUnit(Neutral, 0, 0);
        Manager.SetComponent(target, new RecruitComponent(40f, 0.5f));
        AddUnit(1, 0.5f, 0);
        AddLeader(2, 0, 1);
        var bullet = AddBullet(3, -0.2f, 0);

        // Runs only the frames that end before 0.5, while the lock holds; the pressure of 40 must
        // neither grow nor fade.
        while (Time.time + FrameTime < 0.5f)
        {
            RunFrame();
            Assert.Empty(ResultsOf(target));
            Assert.Equal(40f, RecruitOf(target).Force);
            Assert.False(WaitsDestroy(bullet));
        }

        // The first of these frames finds the unit free, and the bullet's 10000 outweighs the
        // other unit's 100 and the leader's 150; the second plays the change and the used bullet
        // back.
        RunFrame();
        RunFrame();

        Assert.Equal(3, TeamOf(target));
        Assert.True(WaitsDestroy(bullet));
    }

    [Fact]
    public void PressureGatheredFromOneTeamKeepsAndCountsTowardsAChangeToAnother()
    {
        var target = AddUnit(Neutral, 0, 0);
        var first = AddUnit(1, 0.5f, 0);
        var second = AddUnit(2, 30, 0);
        for (var i = 0; i < 15; i++)
        {
            RunFrame();
        }

        MoveTo(first, -30, 0);
        for (var i = 0; i < 10; i++)
        {
            RunFrame();
        }

        // Fifteen frames of 100 at 30 a second gave 50, and ten frames without contact took
        // nothing away. The second team needs only the other half: 15 frames, or 16 when the sum
        // does not yet pass 100.
        Assert.Equal(50f, RecruitOf(target).Force, 3);
        MoveTo(second, 0.5f, 0);
        var frames = 0;
        while (RecruitOf(target).LockedToTime == 0 && frames < 100)
        {
            RunFrame();
            frames++;
        }

        RunFrame();
        Assert.InRange(frames, 15, 16);
        Assert.Equal(2, TeamOf(target));
    }

    [Fact]
    public void ARecruitmentDecidedInOneFrameReachesTheUnitInTheNext()
    {
        var journal = new List<string>();
        var unit = new RecordingUnit(journal, "u");
        var target = AddUnit(Neutral, 0, 0, handler: unit);
        var bullet = AddBullet(4, 0.2f, 0);

        RunFrame();
        Assert.Equal(CollisionSystem.LockSeconds + Time.time, RecruitOf(target).LockedToTime);
        Assert.Equal(Neutral, TeamOf(target));
        Assert.False(WaitsDestroy(bullet));

        RunFrame();
        Assert.Equal(4, TeamOf(target));
        Assert.True(WaitsDestroy(bullet));
        // The handler is told of the starting team and then of the change, once each.
        Assert.Equal([Neutral, (byte)4], unit.Tags);
        Assert.Equal(1, UnitUpdate.TeamSize[4]);
    }

    [Fact]
    public void MoreContactsThanTheMapsFirstRoomAreAllKept()
    {
        var targets = new List<Entity>();
        for (var i = 0; i < 400; i++)
        {
            // Each target has an enemy 0.5 beside it; the next target is 2.5 from that enemy, out
            // of reach, so there are exactly 400 contacts.
            targets.Add(AddUnit(Neutral, i * 3, 0));
            AddUnit(5, (i * 3) + 0.5f, 0);
        }

        RunFrame();

        Assert.Equal(400, Collision.CollisionResults.Count);
        Assert.All(targets, target => Assert.Equal(new CollisionResult(5, 100), BestOf(target)));
        Assert.All(targets, target => Assert.Equal(FrameTime * 100, RecruitOf(target).Force, 4));
    }
}
