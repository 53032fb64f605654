using System.Numerics;
using Throng.Engine.UI;

namespace Throng.Game.Hud;

/// <summary>The glide of one score line to its new slot: critically damped, over at most 0.4 s.</summary>
public sealed class MoveTask
{
    public const float GlideSeconds = 0.4f;

    private ScoreLine? _line;
    private float _time = -1f;
    private Vector3 _to;
    private Vector3 _velocity;

    public void Set(ScoreLine line, Vector3 target)
    {
        _line = line;
        _to = target;
        _velocity = Vector3.Zero;
        _time = GlideSeconds;
    }

    public void Update(float deltaTime)
    {
        if (_time < 0f || _line == null)
        {
            return;
        }

        _time = MathF.Max(0f, _time - deltaTime);
        var rect = _line.GetComponent<RectTransform>();
        if (rect == null)
        {
            return;
        }

        // The slots are laid out as anchored positions, so the glide works in those: the line
        // keeps its place when the window is resized.
        var from = new Vector3(rect.anchoredPosition, 0f);
        var x = Mathf.SmoothDamp(from.X, _to.X, ref _velocity.X, _time, Mathf.Infinity, deltaTime);
        var y = Mathf.SmoothDamp(from.Y, _to.Y, ref _velocity.Y, _time, Mathf.Infinity, deltaTime);
        rect.anchoredPosition = new Vector2(x, y);
    }
}
