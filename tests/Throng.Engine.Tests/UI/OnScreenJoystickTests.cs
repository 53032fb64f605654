using System.Numerics;
using Throng.Engine.Input;
using Throng.Engine.UI;
using EngineInput = Throng.Engine.Input.Input;

namespace Throng.Engine.Tests.UI;

public sealed class OnScreenJoystickTests
{
    public OnScreenJoystickTests() => StaticState.ResetAll();

    [Fact]
    public void An_on_screen_joystick_feeds_its_axes_while_dragged_and_recentres_on_release()
    {
        using var tree = new UiTree(1920, 1080);
        var stick = tree.Control<OnScreenJoystick>("stick", new(100, 400), new(200, 200));
        stick.radius = 50f;

        tree.Frame(s =>
        {
            // Centre of the stick on screen is (300, 750) at scale 1.5; 37.5 px is half the radius.
            s.SetPointer(new(337.5f, 750f));
            s.SetMouseButton(MouseButton.Left, true);
        });
        Assert.Equal((0.5f, 0f), (EngineInput.GetAxis("Horizontal"), EngineInput.GetAxis("Vertical")));

        tree.Frame(s => s.SetPointer(new(300f, 300f)));
        Assert.Equal((0f, 1f), (EngineInput.GetAxis("Horizontal"), EngineInput.GetAxis("Vertical")));

        tree.Frame(s => s.SetMouseButton(MouseButton.Left, false));
        Assert.Equal(Vector2.Zero, stick.value);
        Assert.Equal(0f, EngineInput.GetAxis("Vertical"));
    }
}
