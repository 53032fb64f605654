/*
 * Drags on-screen joysticks with a simulated mouse and checks what the static input class reports
 * for them. Each test builds a tree of known screen size, plays frames that press, move and
 * release the pointer, and reads both the control and the axis or stick it feeds. Pointer
 * positions are screen pixels, and the pointer and button keep their state from frame to frame
 * until changed, so a drag frame needs to set just the new position. Stick values point up for
 * positive y, the opposite of the screen.
 */
using System.Numerics;
using Throng.Engine.Input;
using Throng.Engine.UI;
using EngineInput = Throng.Engine.Input.Input;

namespace Throng.Engine.Tests.UI;

public sealed class OnScreenJoystickTests
{
    /// <summary>
    /// Input is static and outlives a tree, so the state is reset before each test to keep stick
    /// values from an earlier one out of these checks.
    /// </summary>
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

        // The pointer is now 450 px above the centre, far beyond the 75 px radius and outside the
        // stick itself. The drag continues, and the value is limited to length 1.
        tree.Frame(s => s.SetPointer(new(300f, 300f)));
        Assert.Equal((0f, 1f), (EngineInput.GetAxis("Horizontal"), EngineInput.GetAxis("Vertical")));

        tree.Frame(s => s.SetMouseButton(MouseButton.Left, false));
        Assert.Equal(Vector2.Zero, stick.value);
        Assert.Equal(0f, EngineInput.GetAxis("Vertical"));
    }

    [Fact]
    public void Two_built_sticks_feed_their_own_axes_and_letting_the_fire_pad_go_is_a_release_in_the_dragged_direction()
    {
        using var tree = new UiTree(1280, 720);
        // Anchor (0, 1) is the bottom-left corner, so the offset of -40 in y lifts the pad off the
        // lower edge.
        var move = OnScreenJoystick.Create(tree.Root, "MoveStick", EngineInput.moveStick, new(0f, 1f), new(40f, -40f), 200f);
        var fire = OnScreenJoystick.Create(tree.Root, "FireStick", EngineInput.fireStick, new(1f, 1f), new(-40f, -40f), 200f);

        // The fire pad spans x 1040..1240, y 480..680 on a 1280 × 720 screen; its centre is (1140, 580).
        tree.Frame(s =>
        {
            s.SetPointer(new(1140f, 580f));
            s.SetMouseButton(MouseButton.Left, true);
        });
        // A press exactly on the centre has no direction yet and does not count as holding the
        // stick.
        Assert.False(EngineInput.fireStick.held);

        tree.Frame(s => s.SetPointer(new(1140f, 480f)));
        Assert.Equal((new Vector2(0f, 1f), Vector2.Zero), (EngineInput.fireStick.value, EngineInput.moveStick.value));
        // A drag of 100 px is the full travel, half the pad's 200. The knob moves in layout
        // coordinates, where up is negative, hence -100 beside a value of +1.
        Assert.Equal(new Vector2(0f, -100f), fire.knob!.anchoredPosition);

        tree.Frame(s => s.SetMouseButton(MouseButton.Left, false));
        Assert.True(EngineInput.fireStick.released);
        // The direction must survive the release even though the knob has recentred, because that
        // is the frame in which the caller learns where to fire.
        Assert.Equal(new Vector2(0f, 1f), EngineInput.fireStick.direction);
        Assert.Equal(Vector2.Zero, fire.knob.anchoredPosition);

        // The move pad spans x 40..240, y 480..680.
        tree.Frame(s =>
        {
            s.SetPointer(new(140f, 580f));
            s.SetMouseButton(MouseButton.Left, true);
        });
        // 50 px left of the centre is half the travel, and the other stick must stay at zero.
        tree.Frame(s => s.SetPointer(new(90f, 580f)));
        Assert.Equal((new Vector2(-0.5f, 0f), Vector2.Zero), (move.value, EngineInput.fireStick.value));
        Assert.Equal(-0.5f, EngineInput.GetAxis(InputAxes.Horizontal));
    }
}
