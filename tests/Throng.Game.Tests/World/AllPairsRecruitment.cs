/*
 * Computes from one recorded frame what recruitment should produce, so that a test can hold the
 * real system against it. Run gathers the contacts of each unit chunk into one RecruitmentOutcome,
 * SelectBest adds them up into a winner per unit, and AddPressure turns winners into pressure,
 * locks and team changes. The order matters, since each stage reads what the one before put into
 * the outcome. A unit reached by three recruiters has three results.
 */
using System.Numerics;
using Throng.Engine.Entities;
using Throng.Game.World;

namespace Throng.Game.Tests.World;

/// <summary>
/// Recruitment worked out the plain way, as a reference for the grid: every unit chunk against
/// every other chunk, pair by pair, every leader against every unit, every bullet against the
/// units of each chunk in chunk order; then the winner per unit, the pressure and the changes.
/// </summary>
internal static class AllPairsRecruitment
{
    public static RecruitmentOutcome Run(RecordedFrame frame)
    {
        var outcome = new RecruitmentOutcome();
        foreach (var own in frame.Units)
        {
            var ownSize = SizeOf(frame, own.Team);
            CompareUnits(frame, own, ownSize, outcome);
            ComparePlayers(frame, own, ownSize, outcome);
            CompareBullets(frame, own, outcome);
        }

        SelectBest(outcome);
        AddPressure(frame, outcome);
        return outcome;
    }

    /// <summary>
    /// A team with no entry in TeamSizes counts as -1, so against its units a recruiting team of
    /// size 0 or more meets the size rule.
    /// </summary>
    private static int SizeOf(RecordedFrame frame, byte team) => team < frame.TeamSizes.Length ? frame.TeamSizes[team] : -1;

    /// <summary>
    /// Equal sizes pass, so two crowds of 260 can recruit from each other. The TeamSlots bound also
    /// keeps ToTeam a valid index into the sums of SelectBest.
    /// </summary>
    private static bool Recruits(RecordedFrame frame, byte recruiter, byte own, int ownSize) =>
        recruiter < CollisionSystem.TeamSlots && recruiter != own && SizeOf(frame, recruiter) >= ownSize;

    /// <summary>
    /// A lock that ends exactly at the frame's time no longer holds.
    /// </summary>
    private static bool Locked(RecordedFrame frame, RecordedChunk chunk, int k) => chunk.Recruits[k].LockedToTime > frame.Time;

    /// <summary>
    /// The second component is depth. Callers compare this square with the recorded radii as they
    /// stand, so those values act as squared reaches.
    /// </summary>
    private static float DistanceSquared(Vector2 a, Vector2 b)
    {
        var dx = a.X - b.X;
        var dz = a.Y - b.Y;
        return (dx * dx) + (dz * dz);
    }

    private static void CompareUnits(RecordedFrame frame, RecordedChunk own, int ownSize, RecruitmentOutcome outcome)
    {
        foreach (var other in frame.Units)
        {
            if (other == own || !Recruits(frame, other.Team, own.Team, ownSize))
            {
                continue;
            }

            for (var j = 0; j < other.Entities.Length; j++)
            {
                for (var k = 0; k < own.Entities.Length; k++)
                {
                    // The reach is the recruiter's, so contact can be one-way; the opposite
                    // direction is tested when the other chunk takes its turn as own.
                    if (!Locked(frame, own, k) && DistanceSquared(other.Positions[j], own.Positions[k]) <= other.Radii[j])
                    {
                        outcome.Results.Add((own.Entities[k], new CollisionResult(other.Team, CollisionSystem.UnitRecrouteForce)));
                    }
                }
            }
        }
    }

    private static void ComparePlayers(RecordedFrame frame, RecordedChunk own, int ownSize, RecruitmentOutcome outcome)
    {
        foreach (var player in frame.Players)
        {
            if (!Recruits(frame, player.Team, own.Team, ownSize))
            {
                continue;
            }

            for (var k = 0; k < own.Entities.Length; k++)
            {
                if (!Locked(frame, own, k) && DistanceSquared(player.Position, own.Positions[k]) <= player.ColliderRadius)
                {
                    outcome.Results.Add((own.Entities[k], new CollisionResult(player.Team, CollisionSystem.PlayerRecrouteForce)));
                }
            }
        }
    }

    private static void CompareBullets(RecordedFrame frame, RecordedChunk own, RecruitmentOutcome outcome)
    {
        foreach (var bullets in frame.Bullets)
        {
            // Bullets skip the size rule, so they can take units from a bigger crowd.
            if (bullets.Team == TeamTagComponent.Neutral || bullets.Team == own.Team || bullets.Team >= CollisionSystem.TeamSlots)
            {
                continue;
            }

            for (var b = 0; b < bullets.Entities.Length; b++)
            {
                for (var k = 0; k < own.Entities.Length; k++)
                {
                    if (!Locked(frame, own, k) && DistanceSquared(bullets.Positions[b], own.Positions[k]) <= bullets.Radii[b])
                    {
                        outcome.Results.Add((own.Entities[k], new CollisionResult(bullets.Team, CollisionSystem.BulletRecrouteForce)));
                        outcome.UsedBullets.Add(bullets.Entities[b]);
                        // The bullet stops at the first unlocked unit it reaches in this chunk,
                        // yet may take one more in another chunk; locked units are passed over and
                        // do not use it up.
                        break;
                    }
                }
            }
        }
    }

    private static void SelectBest(RecruitmentOutcome outcome)
    {
        var sums = new Dictionary<Entity, int[]>();
        foreach (var (unit, result) in outcome.Results)
        {
            if (!sums.TryGetValue(unit, out var slots))
            {
                sums[unit] = slots = new int[CollisionSystem.TeamSlots];
            }

            slots[result.ToTeam] += result.Force;
        }

        foreach (var (unit, slots) in sums)
        {
            var winner = 0;
            for (var team = 1; team < slots.Length; team++)
            {
                // Strictly greater keeps the lower team index on a tie: 250 each for teams 2 and 4
                // gives team 2.
                winner = slots[team] > slots[winner] ? team : winner;
            }

            if (slots[winner] != 0)
            {
                outcome.Best[unit] = new CollisionResult((byte)winner, slots[winner]);
            }
        }
    }

    private static void AddPressure(RecordedFrame frame, RecruitmentOutcome outcome)
    {
        foreach (var chunk in frame.Units)
        {
            for (var k = 0; k < chunk.Entities.Length; k++)
            {
                var unit = chunk.Entities[k];
                var recruit = chunk.Recruits[k];
                if (outcome.Best.TryGetValue(unit, out var best))
                {
                    recruit.Force += frame.DeltaTime * best.Force;
                    // Pressure is not kept per team, so what one team built up helps the next
                    // winner. Reaching ChangeTeamForce exactly is not enough.
                    if (recruit.Force > CollisionSystem.ChangeTeamForce)
                    {
                        recruit = new RecruitComponent(0f, frame.Time + CollisionSystem.LockSeconds);
                        outcome.Changes[unit] = best.ToTeam;
                    }
                }

                // Units without a winner are listed too, with pressure and team unchanged, so a
                // comparison can also catch changes that should not have happened.
                outcome.Recruits[unit] = recruit;
                outcome.TeamAfter[unit] = outcome.Changes.TryGetValue(unit, out var team) ? team : chunk.Team;
            }
        }
    }
}
