using System.Numerics;
using Throng.Engine.Navigation;

namespace Throng.Game.World;

public sealed partial class Player3D_navMesh
{
    /// <summary>A stick this close to its centre is a released stick, not a direction.</summary>
    public const float MinDirectionSqr = 0.03f;

    public const string SpeedParameter = LeaderPose.SpeedParameter;

    /// <summary>Walks to the walkable point nearest to the map point; this is how bots steer.</summary>
    public void Move(Vector2 position)
    {
        _aiAgent ??= GetComponent<NavMeshAgent>();
        BeginMoving();
        if (_aiAgent == null)
        {
            return;
        }

        var target = new Vector3(position.X, 0f, position.Y);
        var world = WorldGenerator;
        _aiAgent.SetDestination(world != null ? world.PositionOnMap(target) : target);
    }

    /// <summary>
    /// Runs along the map direction from the next physics step on, and keeps running that way:
    /// a released stick sends a tiny vector, which is ignored, so only a new direction or
    /// switching the leader off changes the run.
    /// </summary>
    public void MoveInDirection(Vector2 direction)
    {
        if (direction.LengthSquared() < MinDirectionSqr)
        {
            return;
        }

        BeginMoving();
        if (!_startMove && _aiAgent != null)
        {
            // The run faces the stick, not the way the mesh lets the leader slide along a wall.
            _aiAgent.updateRotation = false;
        }

        _startMove = true;
        _direction = Vector3.Normalize(new Vector3(direction.X, 0f, direction.Y));
    }

    protected override void FixedUpdate()
    {
        if (_setTeam != null && Team != null)
        {
            var tag = _setTeam;
            _setTeam = null;
            tag(TeamIndex);
        }

        if (_startMove && _aiAgent != null)
        {
            transform.rotation = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(_direction.X, _direction.Z), 0f, 0f);
            _aiAgent.Move(_direction * (_speed * _speedFix * Time.deltaTime));
        }
    }

    // The pose reads the speed, so the figure runs exactly while it covers ground.
    protected override void Update()
    {
        if (_animator != null && _aiAgent != null)
        {
            _animator.SetFloat(SpeedParameter, _aiAgent.velocity.Length());
        }
    }

    private void BeginMoving()
    {
        if (_isBegin)
        {
            return;
        }

        _isBegin = true;
        if (_aiAgent != null)
        {
            _aiAgent.speed = _speedFix * _speed;
        }

        _animator?.SetInteger(StateAnimation, RunningState);
    }
}
