using System.Numerics;
using Throng.Engine.Input;
using EngineInput = Throng.Engine.Input.Input;

namespace Throng.Game.DevTools;

/// <summary>
/// Plays both sticks by itself for unattended runs (soak tests, profiling captures): the leader
/// runs one way for a while and turns, and the fire stick aims somewhere, lets go (a shot), rests
/// and aims again. It follows game time and its own seeded numbers, so a headless run with the
/// same seed plays the same way, and it leaves the game's random stream alone. Start it after
/// the host is built: a host start clears providers and frame callbacks.
/// </summary>
public sealed class AutoplayInput : IDisposable
{
    private readonly ScriptedProvider _script = new();
    private readonly System.Random _random;
    private readonly Action _step;
    private Vector2 _heading;
    private Vector2 _aim;
    private float _nextTurn;
    private float _phaseEnd;
    private bool _aiming;

    private AutoplayInput(int seed)
    {
        _random = new System.Random(seed);
        _step = Step;
    }

    /// <summary>On average, how long one heading is held before the next turn.</summary>
    public float turnSeconds { get; set; } = 2f;

    public float aimSeconds { get; set; } = 0.4f;

    public float restSeconds { get; set; } = 0.8f;

    /// <summary>The one call a launcher makes: from the next frame on, the sticks play themselves.</summary>
    public static AutoplayInput Start(int seed)
    {
        var autoplay = new AutoplayInput(seed);
        EngineInput.AddProvider(autoplay._script);
        PlayerLoop.Register(FrameStage.BeginFrame, autoplay._step, int.MinValue);
        return autoplay;
    }

    public void Dispose()
    {
        PlayerLoop.Unregister(FrameStage.BeginFrame, _step);
        EngineInput.RemoveProvider(_script);
    }

    private void Step()
    {
        var now = Time.time;
        if (now >= _nextTurn)
        {
            _heading = RandomDirection();
            _nextTurn = now + (turnSeconds * (0.5f + (float)_random.NextDouble()));
        }

        if (now >= _phaseEnd)
        {
            _aiming = !_aiming;
            _aim = _aiming ? RandomDirection() : _aim;
            _phaseEnd = now + (_aiming ? aimSeconds : restSeconds);
        }

        _script.SetStick(EngineInput.moveStick, _heading);
        _script.SetStick(EngineInput.fireStick, _aiming ? _aim : Vector2.Zero);
    }

    private Vector2 RandomDirection()
    {
        var angle = (float)(_random.NextDouble() * Math.Tau);
        return new Vector2(MathF.Cos(angle), MathF.Sin(angle));
    }
}
