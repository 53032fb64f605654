using System.Numerics;
using Throng.Engine.Input;
using Throng.Engine.Jobs;
using Throng.Engine.Rendering;
using Throng.Game.Core;

namespace Throng.Game.Combat;

/// <summary>
/// The human's sticks: the movement stick runs the leader, the fire stick aims along a line
/// coloured by whether the weapon could fire now, and letting it go fires once, the last way aimed.
/// </summary>
public sealed class PlayerInputLogic : IInputLogic
{
    /// <summary>A fire stick pushed no further than this (squared length) is let go.</summary>
    public const float AimThreshold = 0.2f;

    private readonly IPlayerController _controller;
    private readonly LineRenderer? _lineRenderer;
    private readonly Color _canFire = new(1f, 1f, 1f, 0.6f);
    private readonly Color _notCanFire = new(1f, 0f, 0f, 0.6f);
    private Vector2 _target;
    private Vector2 _fire;
    private Vector2 _lastDir;

    public PlayerInputLogic(IPlayerController controller)
    {
        _controller = controller;
        _target = Vector2.Zero;
        _lineRenderer = EngineObject.FindObjectOfType<LineRenderer>();
        _controller.ThisIsMainPlayer();
    }

    /// <summary>Registers this as the human's logic with the player system.</summary>
    public static void Register() => InputLogics.Human = Create;

    public static IInputLogic Create(IPlayerController controller) => new PlayerInputLogic(controller);

    /// <summary>Schedules no job: the handle passes on unchanged.</summary>
    public void Update(ref JobHandle handle) => Step();

    public void LateUpdate()
    {
    }

    public IPlayerController GetController() => _controller;

    public void Dispose()
    {
    }

    private void Step()
    {
        var position = _controller.transform.position;
        if (Camera.main is { } camera)
        {
            Input.SetAimOriginFromCamera(camera.WorldToScreenPoint(position));
        }

        _target = Input.moveStick.value;
        _controller.MoveInDirection(_target);
        _fire = Input.fireStick.value;
        if (_fire.LengthSquared() > AimThreshold)
        {
            Aim(position);
            return;
        }

        if (_lastDir.LengthSquared() > AimThreshold)
        {
            _controller.Fire(_lastDir);
            _lastDir = Vector2.Zero;
        }

        SetLineShown(false);
    }

    private void Aim(Vector3 position)
    {
        var dir = Vector2.Normalize(_fire);
        _lastDir = dir;

        // Without a weapon there is no range to draw; the release still goes to the leader, which refuses it.
        var weapon = _controller.Weapon;
        if (_lineRenderer == null || weapon == null)
        {
            SetLineShown(false);
            return;
        }

        var end = position + (new Vector3(dir.X, 0f, dir.Y) * weapon.Distance);
        _lineRenderer.SetPosition(0, position);
        _lineRenderer.SetPosition(1, end);
        var colour = weapon.CanFire(_controller) ? _canFire : _notCanFire;
        _lineRenderer.startColor = colour;
        _lineRenderer.endColor = colour;
        SetLineShown(true);
    }

    private void SetLineShown(bool shown)
    {
        if (_lineRenderer != null)
        {
            _lineRenderer.enabled = shown;
        }
    }
}
