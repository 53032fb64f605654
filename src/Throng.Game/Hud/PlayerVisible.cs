/*
 * Start launches a coroutine that polls once per frame until the child camera follows an object
 * with the player tag, then takes that object's controller and sets the run flag. Until then both
 * update methods return early. From there FixedUpdate watches the team size and, when it changes,
 * sets a target distance and a deadline, which Update uses to ease the camera frame by frame.
 */
using System.Collections;
using System.Numerics;
using Throng.Engine.Rendering;
using Throng.Game.Core;
using Throng.Game.World;

namespace Throng.Game.Hud;

/// <summary>
/// Pulls the camera back as the main player's crowd grows, over two seconds, and tells the house
/// shader where the leader is and how strongly to clear and fade the houses in front of it.
/// </summary>
public sealed class PlayerVisible : Behaviour
{
    public const string PlayerPositionZ = "_PlayerPositionZ";
    public const string HouseForce = "_HouseForce";
    public const string HouseAlphaForce = "_HouseAlphaForce";
    public const string PlayerTag = Player3D_navMesh.PlayerTag;

    private const float TimeUpdateDistL = 2f;

    private bool _isRun;
    private IPlayerController? _controller;
    private FollowCamera? _camera;
    private int _size = -1;
    private float _targetDist;
    private float _timeUpdateDist;

    internal AnimationCurve _curveDistanceCam = AnimationCurve.Constant(12f);
    internal Vector2 _forceClipRange;
    internal Vector2 _forceAlphaRange;
    internal float _distMaxSize = 300f;

    public bool IsRunning => _isRun;

    public float TargetDistance => _targetDist;

    protected override void Start() => StartCoroutine(Begin());

    protected override void FixedUpdate()
    {
        if (!_isRun || _controller == null)
        {
            return;
        }

        Shader.SetGlobalFloat(PlayerPositionZ, _controller.transform.position.Z);
        var size = _controller.TeamSize;
        if (size == _size)
        {
            return;
        }

        _size = size;
        // Each size change restarts the two-second window, so growth during a move extends it
        // towards the newer target.
        _timeUpdateDist = Time.time + TimeUpdateDistL;
        _targetDist = _curveDistanceCam.Evaluate(size);
        // Float division: with the default 300, a crowd of 150 gives 0.5, halfway through both
        // ranges, and larger crowds than 300 hold at 1. A maximum of zero or less skips the
        // division and gives 1.
        var f = _distMaxSize > 0f ? Mathf.Clamp01(size / _distMaxSize) : 1f;
        Shader.SetGlobalFloat(HouseForce, Mathf.Lerp(_forceClipRange.X, _forceClipRange.Y, f));
        Shader.SetGlobalFloat(HouseAlphaForce, Mathf.Lerp(_forceAlphaRange.X, _forceAlphaRange.Y, f));
    }

    protected override void Update()
    {
        if (!_isRun || _camera == null || Time.time >= _timeUpdateDist)
        {
            return;
        }

        // The deadline check above keeps the remaining time passed here greater than zero.
        _camera.body.SmoothTowards(_targetDist, _timeUpdateDist - Time.time, Time.deltaTime);
    }

    private IEnumerator Begin()
    {
        Shader.SetGlobalFloat(HouseForce, _forceClipRange.X);
        Shader.SetGlobalFloat(HouseAlphaForce, _forceAlphaRange.X);
        _camera = GetComponentInChildren<FollowCamera>();
        // No real crowd size equals -1, so the first FixedUpdate after the player is found sets
        // the distance and forces.
        _size = -1;
        while (_camera?.Follow == null || !IsPlayer(_camera.Follow))
        {
            yield return null;
        }

        _controller = _camera.Follow.gameObject.GetComponent<IPlayerController>();
        _isRun = _controller != null;
    }

    private static bool IsPlayer(Transform follow) => TagManager.IsDefined(PlayerTag) && follow.gameObject.CompareTag(PlayerTag);
}
