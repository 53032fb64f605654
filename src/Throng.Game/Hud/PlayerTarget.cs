using System.Globalization;
using System.Numerics;
using Throng.Engine.Rendering;
using Throng.Engine.UI;
using Throng.Game.Core;

namespace Throng.Game.Hud;

/// <summary>
/// A leader's marker: a badge with the crowd size floating above the leader, pinned inside the
/// screen's border band when the leader is out of view, its arrow turned towards the leader.
/// </summary>
public sealed class PlayerTarget : Behaviour
{
    /// <summary>How far above the leader's feet the marker floats, in world units.</summary>
    public const float HeadHeight = 2.5f;

    /// <summary>The marker keeps this share of the screen clear at each edge.</summary>
    public const float Border = 0.1f;

    /// <summary>Degrees of arrow per second of the arrow clip.</summary>
    public const float DegreesPerClipSecond = 30f;

    internal CanvasGroup? _canvasGroup;
    internal Text? _teamSizeLabel;
    internal readonly List<Image> _images = [];
    internal AnimationClip? _arrowClip;
    private IPlayerController? _player;
    private Canvas? _parent;
    private ClipPose? _arrowPose;
    private float _angle;
    private int _shownSize = -1;

    static PlayerTarget() => StaticState.RegisterReset(() => MainIndex = -1);

    /// <summary>Team index of the main player of the current match.</summary>
    public static int MainIndex { get; set; } = -1;

    public IPlayerController? Player => _player;

    /// <summary>The arrow's angle in degrees, 0 to 360: 0 points up, 180 straight down at a leader in view.</summary>
    public float Angle => _angle;

    /// <summary>True while the leader's head is outside the screen's inner part, so the marker sits on the border band.</summary>
    public bool OnEdge { get; private set; }

    public void Attach(IPlayerController player)
    {
        ArgumentNullException.ThrowIfNull(player);
        _parent = RootCanvas();
        _player = player;
        var team = player.Team;
        foreach (var image in _images)
        {
            image.color = team.PlayerColor.WithAlpha(image.color.a);
        }

        gameObject.name = team.Name ?? gameObject.name;
        SetSize(player.TeamSize);
        if (_arrowClip != null)
        {
            _arrowPose ??= _arrowClip.Bind(gameObject);
        }

        if (_canvasGroup != null)
        {
            _canvasGroup.alpha = 1f;
        }
    }

    protected override void FixedUpdate()
    {
        if (_player == null || _parent == null)
        {
            return;
        }

        SetSize(_player.TeamSize);
        var camera = Camera.main;
        var rect = GetComponent<RectTransform>();
        if (camera == null || rect == null)
        {
            return;
        }

        var position = _player.transform.position;
        var foot = ViewportPoint(camera, position);
        var head = ViewportPoint(camera, position + new Vector3(0f, HeadHeight, 0f));
        var c = Vector2.Clamp(head, new Vector2(Border), new Vector2(1f - Border));
        OnEdge = c != head;

        // The canvas lays out y down from its centre; the viewport runs y up from the bottom.
        var size = _parent.screenRect.size / _parent.scaleFactor;
        rect.anchoredPosition = new Vector2((c.X * size.X) - (size.X * 0.5f), (size.Y * 0.5f) - (c.Y * size.Y));

        var toFoot = foot - c;
        var angle = (MathF.Atan2(toFoot.Y, toFoot.X) * Mathf.Rad2Deg) - 90f;
        _angle = angle < 0f ? angle + 360f : angle;
        _arrowPose?.Sample(_angle / DegreesPerClipSecond);
    }

    /// <summary>
    /// The camera's viewport point of <paramref name="world"/>. Behind the camera the perspective
    /// divide mirrors the point through the centre; it is mirrored back and pushed out to the
    /// border, so the marker sits on the side the leader really is and never floats mid-screen
    /// for a leader the player cannot see.
    /// </summary>
    public static Vector2 ViewportPoint(Camera camera, Vector3 world)
    {
        var point = camera.WorldToViewportPoint(world);
        var flat = new Vector2(point.X, point.Y);
        if (point.Z >= 0f)
        {
            return flat;
        }

        var fromCentre = new Vector2(0.5f) - flat;
        var reach = MathF.Max(MathF.Abs(fromCentre.X), MathF.Abs(fromCentre.Y));
        if (reach < 1e-6f)
        {
            return new Vector2(0.5f, -1f);
        }

        // At least as far out as the screen's edge, in the mirrored direction.
        return new Vector2(0.5f) + (fromCentre * MathF.Max(1f, 0.5f / reach));
    }

    private void SetSize(int size)
    {
        if (_teamSizeLabel != null && size != _shownSize)
        {
            _shownSize = size;
            Span<char> digits = stackalloc char[11];
            size.TryFormat(digits, out var written, provider: CultureInfo.InvariantCulture);
            _teamSizeLabel.SetText(digits[..written]);
        }
    }

    private Canvas? RootCanvas()
    {
        Canvas? root = null;
        for (var t = transform; t != null; t = t.parent)
        {
            root = t.gameObject.GetComponent<Canvas>() ?? root;
        }

        return root;
    }
}
