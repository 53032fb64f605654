/*
 * Checks how NavCrowd treats an agent that is pressed on by others or moved from outside with
 * Move, and when steering may turn an agent. Each test builds a mesh from a small map, adds agents
 * with the shared Settings and then advances the crowd in frames of a thirtieth of a second.
 * Requests and moves are made before the Step they belong to, and positions, velocities and
 * rotations are read back from the crowd by agent id. AssertFacing turns a rotation into a map
 * direction for the comparison.
 */
using System.Numerics;
using Throng.Engine.Navigation;

namespace Throng.Engine.Tests.Navigation;

/// <summary>An agent moved by game code rather than along a path, and agents that run to its exact position.</summary>
public sealed class NavCrowdMovedAgentTests : CleanStateTest
{
    private const float Frame = 1f / 30f;

    [Theory]
    [InlineData(0, 0f, 0.5f)]
    [InlineData(NavAgentSettings.DefaultAvoidancePriority, 2f, float.MaxValue)]
    public void AgentsPressingOnAnotherShoveItOnlyWhenTheyShareItsPriority(int pressedPriority, float leastShove, float mostShove)
    {
        var input = TinyMaps.Get("overlapping");
        var mesh = NavMeshBuilder.Build(input);
        var crowd = new NavCrowd(mesh);
        var random = new System.Random(17);
        var pressedSettings = Settings();
        // The pressing agents keep the priority from Settings. With 0 the pressed agent may shift
        // by at most 0.5 units, while with the default priority it has to be shoved by at least 2.
        pressedSettings.AvoidancePriority = pressedPriority;
        var pressed = crowd.AddAgent(new Vector3(10.5f, 0f, 10f), pressedSettings);
        var start = crowd.GetPosition(pressed);
        var pressing = new int[200];
        for (var u = 0; u < pressing.Length; u++)
        {
            pressing[u] = crowd.AddAgent(NavMeshPathTests.RandomWalkable(mesh, random), Settings());
        }

        for (var frame = 0; frame < 300; frame++)
        {
            // Spreads the new requests over eight frames: 25 of the 200 agents are aimed again in
            // each one, at the spot the pressed agent has been shoved to by then.
            for (var u = frame % 8; u < pressing.Length; u += 8)
            {
                crowd.SetDestination(pressing[u], crowd.GetPosition(pressed));
            }

            crowd.Step(Frame);
            foreach (var agent in pressing)
            {
                var position = crowd.GetPosition(agent);
                Assert.True(TinyMaps.IsWalkable(input, new Vector2(position.X, position.Z)), $"agent {agent} at {position} in frame {frame}");
            }
        }

        var shove = Vector3.Distance(start, crowd.GetPosition(pressed));
        Assert.InRange(shove, leastShove, mostShove);
        // Without this the small shove would prove nothing, since it would also hold if the crowd
        // had never arrived.
        var packed = pressing.Count(u => Vector3.Distance(crowd.GetPosition(u), crowd.GetPosition(pressed)) < 4f);
        Assert.True(packed > pressing.Length / 2, $"only {packed} agents reached the one they press on");
    }

    [Fact]
    public void AMovedAgentIsSeenComingAndStaysWhereTheMovePutIt()
    {
        var crowd = new NavCrowd(NavMeshBuilder.Build(TinyMaps.Get("empty")));
        var mover = crowd.AddAgent(new Vector3(4f, 0f, 10f), Settings());
        var stander = crowd.AddAgent(new Vector3(10f, 0f, 10f), Settings());
        // A speed of 4 units a second gives about 0.133 units a frame, and Move has to derive the
        // same 4 from the distance and the frame time.
        var perFrame = new Vector3(4f * Frame, 0f, 0f);

        while (Vector3.Distance(crowd.GetPosition(mover), crowd.GetPosition(stander)) > 1f)
        {
            crowd.Move(mover, perFrame, Frame);
            var moved = crowd.GetPosition(mover);
            Assert.Equal(4f, crowd.GetVelocity(mover).X, 3);
            crowd.Step(Frame);
            // Step may not add steering to a move already made, or the agent would travel further
            // than game code asked.
            Assert.Equal(moved, crowd.GetPosition(mover));
        }

        // Seen standing still, it would only be pushed off once the two overlap.
        Assert.True(MathF.Abs(crowd.GetPosition(stander).Z - 10f) > 0.1f, $"the standing agent is still at {crowd.GetPosition(stander)}");
        AssertFacing(new Vector2(1f, 0f), crowd.GetRotation(mover));

        // Let go, it stops where it stands instead of gliding on.
        var letGo = crowd.GetPosition(mover);
        // No Move comes before these two steps. Gliding on at 4 units a second would cover about
        // 0.27 units, well over the 0.05 allowed.
        crowd.Step(Frame);
        crowd.Step(Frame);
        Assert.True(Vector3.Distance(letGo, crowd.GetPosition(mover)) < 0.05f, $"glided from {letGo} to {crowd.GetPosition(mover)}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SteeringTurnsTheFacingOnlyWhenRotationIsUpdated(bool updateRotation)
    {
        var crowd = new NavCrowd(NavMeshBuilder.Build(TinyMaps.Get("empty")));
        var settings = Settings();
        settings.UpdateRotation = updateRotation;
        var agent = crowd.AddAgent(new Vector3(2f, 0f, 10f), settings);
        crowd.SetDestination(agent, new Vector3(18f, 0f, 10f));

        for (var frame = 0; frame < 30; frame++)
        {
            crowd.Step(Frame);
        }

        // Shows that the agent walked in both cases, so an unchanged facing is not just that of an
        // agent standing still.
        Assert.True(crowd.GetPosition(agent).X > 4f);
        // An agent that was never turned faces along positive z, which is (0, 1) on the map.
        AssertFacing(updateRotation ? new Vector2(1f, 0f) : new Vector2(0f, 1f), crowd.GetRotation(agent));
    }

    /// <summary>Facing as a map direction (world x, world z).</summary>
    private static void AssertFacing(Vector2 expected, Quaternion rotation)
    {
        // Unit z is the forward axis. On unit vectors the tolerance of 0.02 is an angle of about
        // one degree.
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        Assert.True(Vector2.Distance(expected, new Vector2(forward.X, forward.Z)) < 0.02f, $"facing {forward}");
    }

    private static NavAgentSettings Settings()
    {
        var settings = NavAgentSettings.Default;
        settings.Radius = 0.3f;
        settings.Speed = 5f;
        settings.Acceleration = 20f;
        settings.AngularSpeed = 720f;
        return settings;
    }
}
