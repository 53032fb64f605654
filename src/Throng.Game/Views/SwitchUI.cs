using System.Collections;
using System.Numerics;
using Throng.Engine.UI;

namespace Throng.Game.Views;

/// <summary>
/// An on/off switch: the background blends between two colours while the knob glides to its
/// side (left of centre off, right of centre on). Flipping it back mid-way turns the animation
/// round from where it is instead of starting over.
/// </summary>
public sealed class SwitchUI : Behaviour
{
    private const float OnPivot = 0f;
    private const float OffPivot = 1f;
    private const float PivotY = 0.5f;

    internal RectTransform? _statusItem;
    internal Color _nonActiveColor = new(0.18f, 0.21f, 0.27f, 1f);
    internal Color _activeColor = new(1f, 0.62f, 0.16f, 1f);
    internal float _timeAnimation = 0.25f;
    internal bool _status;
    internal Image? _image;

    private Coroutine? _animation;

    public bool Status => _status;

    /// <summary>Whether the knob is still on its way.</summary>
    public bool IsAnimating => _animation != null;

    public void Change() => ChangeStatus(!_status);

    public void ChangeStatus(bool status)
    {
        if (status == _status)
        {
            return;
        }

        _status = status;
        if (!gameObject.activeInHierarchy)
        {
            SnapToEndState();
        }
        else
        {
            // A running animation notices the new state on its next frame.
            _animation ??= StartCoroutine(Animate());
        }
    }

    protected override void Awake()
    {
        _image ??= GetComponent<Image>();
        SnapToEndState();
    }

    protected override void OnDisable() => SnapToEndState();

    private IEnumerator Animate()
    {
        var remaining = _timeAnimation;
        var velocity = 0f;
        var towards = _status;
        while (true)
        {
            yield return null;
            if (_status != towards)
            {
                towards = _status;
                remaining = _timeAnimation - remaining;
                velocity = 0f;
            }

            remaining -= Time.deltaTime;
            if (remaining <= 0f)
            {
                _animation = null;
                SnapToEndState();
                yield break;
            }

            var progress = 1f - (remaining / _timeAnimation);
            if (_image != null)
            {
                _image.color = Color.Lerp(_nonActiveColor, _activeColor, towards ? progress : 1f - progress);
            }

            if (_statusItem != null)
            {
                var x = Mathf.SmoothDamp(_statusItem.pivot.X, towards ? OnPivot : OffPivot, ref velocity, remaining, Mathf.Infinity, Time.deltaTime);
                _statusItem.pivot = new Vector2(x, PivotY);
            }
        }
    }

    private void SnapToEndState()
    {
        if (_image != null)
        {
            _image.color = _status ? _activeColor : _nonActiveColor;
        }

        if (_statusItem != null)
        {
            _statusItem.pivot = new Vector2(_status ? OnPivot : OffPivot, PivotY);
        }

        if (_animation != null)
        {
            StopCoroutine(_animation);
            _animation = null;
        }
    }
}
