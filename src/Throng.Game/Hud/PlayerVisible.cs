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
    public const string CrowdBack = "_CrowdBack";
    public const string CrowdFront = "_CrowdFront";
    public const string CrowdCentreX = "_CrowdCentreX";
    public const string CrowdHalfWidth = "_CrowdHalfWidth";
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

        var leader = _controller.transform.position;
        Shader.SetGlobalFloat(PlayerPositionZ, leader.Z);
        SetCrowdExtent(leader, _controller.GetUnits());
        var size = _controller.TeamSize;
        if (size == _size)
        {
            return;
        }

        _size = size;
        _timeUpdateDist = Time.time + TimeUpdateDistL;
        _targetDist = _curveDistanceCam.Evaluate(size);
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

        _camera.body.SmoothTowards(_targetDist, _timeUpdateDist - Time.time, Time.deltaTime);
    }

    private IEnumerator Begin()
    {
        Shader.SetGlobalFloat(HouseForce, _forceClipRange.X);
        Shader.SetGlobalFloat(HouseAlphaForce, _forceAlphaRange.X);
        _camera = GetComponentInChildren<FollowCamera>();
        _size = -1;
        while (_camera?.Follow == null || !IsPlayer(_camera.Follow))
        {
            yield return null;
        }

        _controller = _camera.Follow.gameObject.GetComponent<IPlayerController>();
        _isRun = _controller != null;
    }

    /// <summary>
    /// A big crowd spreads far past its leader: the band of faded houses has to cover all of it,
    /// or the units away from the leader stand behind opaque walls.
    /// </summary>
    private static void SetCrowdExtent(Vector3 leader, IReadOnlyList<IUnit> units)
    {
        float minX = leader.X, maxX = leader.X, minZ = leader.Z, maxZ = leader.Z;
        for (var i = 0; i < units.Count; i++)
        {
            if (units[i] is Component unit)
            {
                var p = unit.transform.position;
                minX = MathF.Min(minX, p.X);
                maxX = MathF.Max(maxX, p.X);
                minZ = MathF.Min(minZ, p.Z);
                maxZ = MathF.Max(maxZ, p.Z);
            }
        }

        Shader.SetGlobalFloat(CrowdBack, maxZ - leader.Z);
        Shader.SetGlobalFloat(CrowdFront, leader.Z - minZ);
        Shader.SetGlobalFloat(CrowdCentreX, (minX + maxX) * 0.5f);
        Shader.SetGlobalFloat(CrowdHalfWidth, ((maxX - minX) * 0.5f) + 1f);
    }

    private static bool IsPlayer(Transform follow) => TagManager.IsDefined(PlayerTag) && follow.gameObject.CompareTag(PlayerTag);
}
