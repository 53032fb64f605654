/*
 * Steers the unit's agent from OnUpdate: Wander runs on every call while the unit has no leader,
 * Follow only once _timeUpdatePath has passed.
 */
using System.Numerics;
using Throng.Game.Core;

namespace Throng.Game.World;

public sealed partial class Unit3D_navMesh
{
    private const int PendingPathGrace = 3;

    private void Wander(Vector3 position)
    {
        var agent = _navMeshAgent!;
        // The counter rises only while a path is pending, so three such calls return here and the
        // fourth goes on to the distance test.
        if (agent.pathPending && _pendingPathWait++ < PendingPathGrace)
        {
            return;
        }

        // Squared distance against the plain stopping distance: a goal counts as reached a
        // little farther out than the agent itself would stop.
        if (Vector3.DistanceSquared(position, agent.destination) > agent.stoppingDistance)
        {
            return;
        }

        var world = WorldGenerator;
        if (world == null)
        {
            return;
        }

        _target = world.GetRandomPoint3D();
        agent.SetDestination(_target);
        _pendingPathWait = 0;
    }

    private void Follow(IPlayerController player, float time, Vector3 position)
    {
        var leader = player.Position;
        var squaredDistance = Vector2.DistanceSquared(new Vector2(position.X, position.Z), leader);
        _navMeshAgent!.speed = FollowSpeed(_speed, squaredDistance);
        // A path set at time 10 holds until time passes 10.25, which limits how often a following
        // unit asks for a new one.
        _timeUpdatePath = time + TimeUpdatePath;
        _target = new Vector3(leader.X, 0f, leader.Y);
        _navMeshAgent.SetDestination(_target);
    }
}
