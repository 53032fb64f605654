using System.Numerics;

namespace Throng.Engine.Input;

/// <summary>
/// Two named axes read together: the sum of every provider, clamped to the unit disc, so a
/// diagonal on the keys or two devices at once never push harder than one full stick. The value
/// is read once per input frame and then holds, so everything that asks in one frame (and the
/// released edge in the next) sees the same stick.
/// </summary>
public sealed class InputStick
{
    /// <summary>A stick pushed no further than this (squared length) is at rest.</summary>
    public const float DefaultHeldThreshold = 0.2f;

    private int _readFrame = -1;
    private Vector2 _value;
    private Vector2 _previous;
    private Vector2 _lastDirection;

    internal InputStick(string horizontalAxis, string verticalAxis)
    {
        this.horizontalAxis = horizontalAxis;
        this.verticalAxis = verticalAxis;
    }

    public string horizontalAxis { get; }

    public string verticalAxis { get; }

    public float heldThreshold { get; set; } = DefaultHeldThreshold;

    public Vector2 value
    {
        get
        {
            Read();
            return _value;
        }
    }

    /// <summary>Pushed past <see cref="heldThreshold"/> this frame.</summary>
    public bool held => IsHeld(value);

    /// <summary>Held this frame and at rest the frame before.</summary>
    public bool pressed => held && !IsHeld(_previous);

    /// <summary>At rest this frame after being held the frame before: the moment a shot leaves.</summary>
    public bool released => !held && IsHeld(_previous);

    /// <summary>
    /// Where the stick points (unit length) while held; once let go, where it pointed in the last
    /// frame it was held, so a release fires the way the player last aimed. Zero before any hold.
    /// </summary>
    public Vector2 direction => held ? Vector2.Normalize(_value) : _lastDirection;

    /// <summary>Closes the input frame: this frame's value becomes the one edges compare against.</summary>
    internal void EndFrame()
    {
        Read();
        _previous = _value;
        if (IsHeld(_value))
        {
            _lastDirection = Vector2.Normalize(_value);
        }

        _readFrame = -1;
    }

    internal void Reset()
    {
        _readFrame = -1;
        _value = _previous = _lastDirection = Vector2.Zero;
        heldThreshold = DefaultHeldThreshold;
    }

    private bool IsHeld(Vector2 stick) => stick.LengthSquared() > heldThreshold;

    private void Read()
    {
        if (_readFrame == Input.frame)
        {
            return;
        }

        _readFrame = Input.frame;
        var sum = new Vector2(Input.SumAxis(horizontalAxis), Input.SumAxis(verticalAxis));
        _value = sum.LengthSquared() > 1f ? Vector2.Normalize(sum) : sum;
    }
}
