/*
 * Measures reading four input axes after a new input frame begins. Setup fills the static engine
 * input once with gamepad, key, mouse and scripted stick values, and each measured call reads from
 * that shared state.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Throng.Engine;
using Throng.Engine.Input;
using EngineInput = Throng.Engine.Input.Input;

namespace Throng.Benchmarks.Input;

/// <summary>A frame of the human's input read: the device bindings and a script installed, both sticks read through their four axes.</summary>
[MemoryDiagnoser]
public class StickBenchmarks
{
    private readonly ScriptedProvider _script = new();

    [GlobalSetup]
    public void Setup()
    {
        // The input state is static, so the reset has to come before the providers and values
        // below are put in place.
        StaticState.ResetAll();
        new DeviceProviders().Install();
        EngineInput.AddProvider(_script);
        var state = EngineInput.State;
        state.gamepadConnected = true;
        state.SetGamepadAxis(GamepadAxis.LeftStickX, 0.6f);
        state.SetKey(Key.W, true);
        state.SetMouseButton(MouseButton.Right, true);
        state.SetPointer(new Vector2(700f, 200f));
        _script.SetStick(EngineInput.fireStick, new Vector2(0.2f, 0.1f));
    }

    [Benchmark]
    public float ReadBothSticks()
    {
        EngineInput.BeginFrame();
        var sum = EngineInput.GetAxis(InputAxes.Horizontal) + EngineInput.GetAxis(InputAxes.Vertical);
        sum += EngineInput.GetAxis(InputAxes.FireX) + EngineInput.GetAxis(InputAxes.FireY);
        // The direction joins the sum only when the fire stick reports a release.
        return EngineInput.fireStick.released ? sum + EngineInput.fireStick.direction.X : sum;
    }
}
