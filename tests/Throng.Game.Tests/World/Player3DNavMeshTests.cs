/*
 * Checks the Player3D_navMesh leader on an open map: steering by stick and by goal, scoring with
 * its crowd, handing units to another leader, and the entity that mirrors it. NewLeader builds the
 * leader from a shipped skin, and one frame run through Host lets it start before a test steers
 * it. Scoring tests call BeginMatch first, because the points per second come only while a match
 * runs. Travelled distance is compared with the physics steps that StepCounter saw, not with
 * elapsed time.
 */
using System.Numerics;
using Throng.Engine.Entities;
using Throng.Engine.Navigation;
using Throng.Engine.Rendering;
using Throng.Game.World;

namespace Throng.Game.Tests.World;

public sealed class Player3DNavMeshTests : PlayerSystemTestBase
{
    private static readonly Vector3 _start = new(20f, 0f, 20f);

    private readonly StepCounter _steps;

    public Player3DNavMeshTests() => _steps = new GameObject("Steps").AddComponent<StepCounter>();

    /// <summary>
    /// The stick (0.1, 0.1) has length 0.14 and starts nothing, while (0.2, 0) has length 0.2 and
    /// does, so the cut-off falls between the two.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.1f, false)]
    [InlineData(0.2f, 0f, true)]
    [InlineData(0f, -0.5f, true)]
    public void A_stick_below_the_threshold_is_ignored_and_a_run_keeps_its_last_direction(float x, float y, bool runs)
    {
        var leader = NewLeader(_start);
        Host.RunFrames(1);

        leader.MoveInDirection(new Vector2(x, y));
        var from = leader.transform.position;
        var stepsBefore = _steps.Count;
        for (var frame = 0; frame < 25; frame++)
        {
            // A released stick sends a vector near zero every frame.
            leader.MoveInDirection(new Vector2(0.05f, 0.05f));
            Host.RunFrames(1);
        }

        Assert.Equal(runs, leader.HasBegun);
        Assert.Equal(runs, leader.IsRunning);
        var moved = leader.transform.position - from;
        // The direction is normalized, so a stick at 0.2 runs as fast as one at 0.5. Only the
        // direction of the first call counts, since the near-zero vectors sent in the loop must
        // not turn or stop the run.
        var expected = runs ? Vector3.Normalize(new Vector3(x, 0f, y)) * (leader.Speed * Time.fixedDeltaTime * (_steps.Count - stepsBefore)) : Vector3.Zero;
        Assert.Equal(expected.X, moved.X, 3);
        Assert.Equal(expected.Z, moved.Z, 3);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void A_leader_runs_and_walks_at_its_speed_times_its_x_scale_set_once_when_it_starts(float scale)
    {
        var leader = NewLeader(_start, scale);
        var agent = leader.GetComponent<NavMeshAgent>()!;
        Host.RunFrames(1);

        leader.MoveInDirection(new Vector2(0f, 1f));
        Assert.Equal(leader.Speed * scale, agent.speed);
        Assert.Equal(Player3D_navMesh.RunningState, leader.GetComponent<Animator>()!.GetInteger(Player3D_navMesh.StateAnimation));
        // Overwriting the agent's speed shows that a later Move does not set it again. The
        // distance below must still come from the leader's own speed and scale, not from this 1.
        agent.speed = 1f;
        leader.Move(new Vector2(30f, 30f));
        Assert.Equal(1f, agent.speed);

        var from = leader.transform.position.Z;
        var stepsBefore = _steps.Count;
        Host.RunFrames(20);
        Assert.Equal(leader.Speed * scale * Time.fixedDeltaTime * (_steps.Count - stepsBefore), leader.transform.position.Z - from, 3);
    }

    [Fact]
    public void A_bot_leader_walks_to_the_walkable_point_nearest_its_goal()
    {
        BeginMatch();
        var leader = NewLeader(_start);
        Host.RunFrames(1);

        leader.Move(new Vector2(55f, 20f));

        var destination = leader.GetComponent<NavMeshAgent>()!.destination;
        // The goal at x = 55 lies outside the map, which ends at x = 40, so the destination is
        // pulled back to just inside that edge while z stays at 20.
        Assert.InRange(destination.X, 39f, 40f);
        Assert.Equal(20f, destination.Z, 2);
        // Walking to a goal counts as having begun but not as running; that flag belongs to stick
        // movement.
        Assert.True(leader.HasBegun);
        Assert.False(leader.IsRunning);
    }

    /// <summary>A crowd of 15 for three full seconds of the match adds 45, on the frame that completes the third second.</summary>
    [Theory]
    [InlineData(30, true, 1545)]
    [InlineData(50, true, 1545)]
    [InlineData(60, true, 1545)]
    [InlineData(30, false, 1500)]
    public void A_crowd_scores_its_size_every_full_second_of_the_match_and_a_bonus_per_joining_unit(int fps, bool matchRunning, int score)
    {
        Application.targetFrameRate = fps;
        BeginMatch();
        if (!matchRunning)
        {
            // The first BeginMatch brought the modules up with a normal match. Beginning again
            // with a length of zero leaves no second to score, so only the joining bonuses of 15 ×
            // 100 remain.
            Services.TimeMatch = 0;
            Match.BeginMatch();
        }

        var leader = NewLeader(_start);
        leader.SetTeam(Teams[0], 0);
        Host.RunFrames(1);
        for (var i = 0; i < 15; i++)
        {
            leader.Attach(new StubUnit(Vector2.Zero));
        }

        // With the frame already run, this stops one frame short of the third second: at 30 fps 1
        // + 88 = 89 frames, and a score of 1500 + 2 × 15 = 1530. The next frame is the 90th and
        // adds the last 15.
        Host.RunFrames((fps * 3) - 2);
        Assert.Equal(score - (matchRunning ? 15 : 0), leader.Score);

        Host.RunFrames(1);
        Assert.Equal(score, leader.Score);
        Assert.Equal(score, Match.Scores.Single(entry => entry.Key == Teams[0]).Value);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(50)]
    [InlineData(60)]
    public void A_two_minute_match_scores_the_crowd_once_on_each_of_its_120_seconds_and_never_after_it_ends(int fps)
    {
        Application.targetFrameRate = fps;
        BeginMatch();
        var begun = Time.frameCount;
        var leader = NewLeader(_start);
        leader.SetTeam(Teams[0], 0);
        var steps = new List<int>();
        // Starting at -1 makes the check below fail if the end of the match is never reported,
        // which a start at 0 would only blur.
        var stepsAtTheEnd = -1;
        Match.ScoreUpdated += (team, _, scaled) =>
        {
            // Only scaled updates of this team are kept, as frame offsets from the start of the
            // match. The expected list has no entry for the unit that joins after one frame.
            if (scaled && team == Teams[0])
            {
                steps.Add(Time.frameCount - begun);
            }
        };
        Match.OnMathEnd += () => stepsAtTheEnd = steps.Count;
        Host.RunFrames(1);
        leader.Attach(new StubUnit(Vector2.Zero));

        // The extra second past the end would expose a score given after the match is over.
        Host.RunFrames((120 * fps) + fps);

        Assert.False(Match.IsMatchActive);
        Assert.Equal(Enumerable.Range(1, 120).Select(second => second * fps), steps);
        // All 120 scores must be in when the end is reported, so the last second is scored before
        // the match closes.
        Assert.Equal(120, stepsAtTheEnd);
        Assert.Equal(100 + 120, leader.Score);
    }

    [Fact]
    public void A_unit_that_changes_crowds_leaves_the_old_leader_its_score()
    {
        BeginMatch();
        var first = NewLeader(_start);
        var second = NewLeader(_start + new Vector3(5f, 0f, 0f));
        first.SetTeam(Teams[0], 0);
        second.SetTeam(Teams[1], 1);
        var stay = new StubUnit(Vector2.Zero);
        var unit = new StubUnit(Vector2.Zero);
        first.Attach(unit);
        first.Attach(stay);

        first.Detach(unit);
        second.Attach(unit);

        // The first leader got 100 for each of its two units and keeps both bonuses after losing
        // one. The second gets its own 100 for the unit that changed over.
        Assert.Equal((1, 200), (first.TeamSize, first.Score));
        Assert.Equal((1, 100), (second.TeamSize, second.Score));
        Assert.Equal([stay], first.GetUnits());
        Assert.Equal([unit], second.GetUnits());
    }

    [Fact]
    public void The_twin_entity_has_reach_but_takes_its_team_tag_only_on_the_first_physics_step_after_the_team_is_known()
    {
        var leader = NewLeader(_start);
        Host.RunFrames(2);
        // The longer name is needed because plain World means the enclosing test namespace here.
        var manager = Engine.Entities.World.Default!.EntityManager;
        var entity = leader.Entity;

        Assert.True(manager.Exists(entity));
        // The collider stores the square of the radius, so the setting is squared before
        // comparing.
        Assert.Equal(LeadersContent.Settings.RecruitRadius * LeadersContent.Settings.RecruitRadius, manager.GetComponent<ColliderComponent>(entity).Radius, 5);
        Assert.True(manager.HasComponent<CopyTransformFrom>(entity));
        Assert.False(manager.HasComponent<RecruitComponent>(entity));
        Assert.False(manager.HasComponent<TeamTagComponent>(entity));

        leader.SetTeam(Teams[2], 2);
        // SetTeam recolours the body at once but leaves the entity untouched; the tag arrives with
        // the physics step of the next frame.
        Assert.False(manager.HasComponent<TeamTagComponent>(entity));
        Assert.Equal(Teams[2].PlayerColor, leader.GetComponentInChildren<SkinnedMeshRenderer>()!.GetDrawColor());

        Host.RunFrames(1);
        Assert.Equal(new TeamTagComponent(2), manager.GetSharedComponent<TeamTagComponent>(entity));
        Assert.False(leader.IsTeamTagPending);
    }

    /// <summary>A leader of the shipped Classic skin at <paramref name="at"/>, scaled before it wakes.</summary>
    private static Player3D_navMesh NewLeader(Vector3 at, float scale = 1f)
    {
        var holder = new GameObject("Holder");
        // A leader instantiated under an inactive parent does not wake yet. Position and scale
        // must be set before the holder is activated, because the scale is read only once, when
        // the leader starts.
        holder.SetActive(false);
        holder.transform.position = at;
        var leader = SkinsContent.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Content", "skins.json"))).Skins[0].Prefab!.Instantiate(holder.transform);
        leader.transform.localScale = new Vector3(scale, 1f, 1f);
        holder.SetActive(true);
        return leader.GetComponent<Player3D_navMesh>()!;
    }

    /// <summary>
    /// Counts the physics steps that really ran, so the distance checks need not assume how many
    /// fall into a frame.
    /// </summary>
    private sealed class StepCounter : Behaviour
    {
        public int Count { get; private set; }

        protected override void FixedUpdate() => Count++;
    }
}
