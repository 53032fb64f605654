/*
 * Checks how keys, gamepad, mouse and a scripted provider combine into the move and fire sticks,
 * and how a stick turns its value into held, released and direction. Raw device state is written
 * to EngineInput.State and read through DeviceProviders, which a test installs only when it needs
 * devices; the script is present in all of them. A stick keeps the value it first reads in a
 * frame, so tests set their inputs after BeginFrame and before the first read.
 */
using System.Numerics;
using Throng.Engine.Input;
using EngineInput = Throng.Engine.Input.Input;

namespace Throng.Engine.Tests.Input;

public sealed class StickTests : CleanStateTest
{
    /// <summary>
    /// One over the square root of two: each component of a unit vector at 45 degrees.
    /// </summary>
    private const float Diagonal = 0.70710677f;

    private readonly ScriptedProvider _script = new();

    public StickTests() => EngineInput.AddProvider(_script);

    /// <summary>
    /// Contributions are summed, then cut back to length 1. A with a script of 0.4 gives -1 + 0.4 =
    /// -0.6; W with a script of (1, 0) gives (1, 1), which shrinks to (0.707, 0.707); D with a
    /// script of 1 gives 2, held at 1. D and RightArrow together still count as one push.
    /// </summary>
    [Theory]
    [InlineData("D", 0f, 0f, 1f, 0f)]
    [InlineData("D W", 0f, 0f, Diagonal, Diagonal)]
    [InlineData("D RightArrow", 0f, 0f, 1f, 0f)]
    [InlineData("LeftArrow DownArrow", 0f, 0f, -Diagonal, -Diagonal)]
    [InlineData("A", 0.4f, 0f, -0.6f, 0f)]
    [InlineData("D", 1f, 0f, 1f, 0f)]
    [InlineData("W", 1f, 0f, Diagonal, Diagonal)]
    [InlineData("", 0.3f, -0.4f, 0.3f, -0.4f)]
    [InlineData("A D", 0f, 0f, 0f, 0f)]
    public void Keys_and_a_script_add_up_on_the_move_stick_and_never_pass_the_unit_disc(string keys, float scriptX, float scriptY, float x, float y)
    {
        new DeviceProviders().Install();
        foreach (var key in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            EngineInput.State.SetKey(Enum.Parse<Key>(key), true);
        }

        _script.SetStick(EngineInput.moveStick, new Vector2(scriptX, scriptY));

        AssertNear(new Vector2(x, y), EngineInput.moveStick.value);
        // The named axes must report the same numbers as the stick itself.
        AssertNear(new Vector2(x, y), new Vector2(EngineInput.GetAxis(InputAxes.Horizontal), EngineInput.GetAxis(InputAxes.Vertical)));
        // Neither the keys nor a script on the move stick may leak into the fire stick.
        Assert.Equal(Vector2.Zero, EngineInput.fireStick.value);
    }

    /// <summary>
    /// The zone has radius 0.15 and the rest is rescaled to start from zero: 0.575 gives (0.575 -
    /// 0.15) / 0.85 = 0.5. The push (0.1, 0.1) has length 0.141 and reads as zero, and a corner
    /// push of (1, 1) is cut to length 1.
    /// </summary>
    [Theory]
    [InlineData(true, 0.1f, 0.1f, 0f, 0f)]
    [InlineData(true, 0.15f, 0f, 0f, 0f)]
    [InlineData(true, 0.575f, 0f, 0.5f, 0f)]
    [InlineData(true, 0f, -1f, 0f, -1f)]
    [InlineData(true, 1f, 1f, Diagonal, Diagonal)]
    [InlineData(false, 1f, 0f, 0f, 0f)]
    public void The_gamepad_dead_zone_is_round_and_the_push_ramps_from_its_edge(bool connected, float rawX, float rawY, float x, float y)
    {
        new DeviceProviders().Install();
        var state = EngineInput.State;
        state.gamepadConnected = connected;
        state.SetGamepadAxis(GamepadAxis.RightStickX, rawX);
        state.SetGamepadAxis(GamepadAxis.RightStickY, rawY);

        AssertNear(new Vector2(x, y), EngineInput.fireStick.value);
        Assert.Equal(Vector2.Zero, EngineInput.moveStick.value);
    }

    [Fact]
    public void The_gamepad_left_stick_moves_and_the_right_stick_aims()
    {
        new DeviceProviders().Install();
        var state = EngineInput.State;
        state.gamepadConnected = true;
        state.SetGamepadAxis(GamepadAxis.LeftStickX, -1f);
        state.SetGamepadAxis(GamepadAxis.RightStickY, 1f);

        Assert.Equal((new Vector2(-1f, 0f), new Vector2(0f, 1f)), (EngineInput.moveStick.value, EngineInput.fireStick.value));
    }

    /// <summary>
    /// The threshold is compared with the squared length of the push: (0.5, 0) gives exactly 0.25
    /// and is let go, while (0.3, 0.3) gives 0.18 and is never held.
    /// </summary>
    [Fact]
    public void The_fire_stick_fires_once_per_release_in_the_last_direction_it_was_held()
    {
        // (script value, held, released, direction): a flick that never passes the threshold fires
        // nothing; exactly the threshold counts as let go; turning while held only turns the aim.
        // A quarter is exact in binary, so the edge case is really on the edge.
        EngineInput.fireStick.heldThreshold = 0.25f;
        (Vector2 Value, bool Held, bool Released, Vector2 Direction)[] frames =
        [
            (new(0.3f, 0.3f), false, false, Vector2.Zero),
            (Vector2.Zero, false, false, Vector2.Zero),
            (new(0f, 0.9f), true, false, new(0f, 1f)),
            (new(0f, -0.8f), true, false, new(0f, -1f)),
            (new(0.5f, 0f), false, true, new(0f, -1f)),
            (Vector2.Zero, false, false, new(0f, -1f)),
            (new(-1f, 0f), true, false, new(-1f, 0f)),
            (Vector2.Zero, false, true, new(-1f, 0f)),
        ];

        var seen = new List<(bool, bool, Vector2)>();
        foreach (var frame in frames)
        {
            // Closes the previous frame, which is what released is judged against, and lets the
            // stick read afresh.
            EngineInput.BeginFrame();
            _script.SetStick(EngineInput.fireStick, frame.Value);
            var stick = EngineInput.fireStick;
            seen.Add((stick.held, stick.released, stick.direction));
        }

        // On a release the direction stays that of the last held frame; the weak (0.5, 0) push
        // does not replace (0, -1).
        Assert.Equal(frames.Select(f => (f.Held, f.Released, f.Direction)), seen);
    }

    [Fact]
    public void A_stick_reads_its_providers_once_a_frame_so_a_release_is_seen_even_when_nobody_read_the_held_frame()
    {
        EngineInput.BeginFrame();
        _script.SetStick(EngineInput.fireStick, new Vector2(0f, 1f));
        // This first read fixes the frame's value at (0, 1).
        Assert.True(EngineInput.fireStick.pressed);

        // Later in the same frame the provider changes; the frame keeps what it first read.
        _script.SetStick(EngineInput.fireStick, new Vector2(1f, 0f));
        Assert.Equal((0f, 1f), (EngineInput.GetAxis(InputAxes.FireX), EngineInput.GetAxis(InputAxes.FireY)));

        // Nobody reads this frame; closing it still records that the stick was held (to the right).
        EngineInput.BeginFrame();
        EngineInput.BeginFrame();
        _script.SetStick(EngineInput.fireStick, Vector2.Zero);

        Assert.True(EngineInput.fireStick.released);
        // The direction comes from the frame nobody read; had that frame been skipped, it would
        // still be (0, 1).
        Assert.Equal(new Vector2(1f, 0f), EngineInput.fireStick.direction);
    }

    [Fact]
    public void The_mouse_aims_from_the_aim_origin_while_the_right_button_is_held_and_letting_go_fires()
    {
        new DeviceProviders().Install();
        EngineInput.aimOrigin = new Vector2(400f, 300f);
        var state = EngineInput.State;
        var seen = new List<(Vector2 Value, bool Released)>();
        // Plays one frame in the order the sticks rely on: open it, set the devices, then read.
        void Frame(Vector2 pointer, bool right)
        {
            EngineInput.BeginFrame();
            state.SetPointer(pointer);
            state.SetMouseButton(MouseButton.Right, right);
            seen.Add((EngineInput.fireStick.value, EngineInput.fireStick.released));
        }

        // The pointer is already off the origin, but without the button there is no aim.
        Frame(new(500f, 300f), false);
        Frame(new(500f, 300f), true);
        // Pointer pixels grow downwards and stick y grows upwards, so 100 pixels above the origin
        // aims at (0, 1).
        Frame(new(400f, 200f), true);
        // Little more than two pixels from the origin, too close to give a direction, so the
        // previous aim is kept.
        Frame(new(402f, 301f), true);
        EngineInput.aimOrigin = new Vector2(100f, 100f);
        // The origin has moved to (100, 100), which puts this pointer straight below it and turns
        // the aim to (0, -1).
        Frame(new(100f, 200f), true);
        // Letting go drops the value to zero and reports the release, while the direction asserted
        // below keeps the last aim.
        Frame(new(100f, 200f), false);

        Assert.Equal(
            [
                (Vector2.Zero, false),
                (new Vector2(1f, 0f), false),
                (new Vector2(0f, 1f), false),
                (new Vector2(0f, 1f), false),
                (new Vector2(0f, -1f), false),
                (Vector2.Zero, true),
            ],
            seen);
        Assert.Equal(new Vector2(0f, -1f), EngineInput.fireStick.direction);
    }

    [Theory]
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(0f, 1f, 0f, 1f)]
    [InlineData(-1f, -1f, -Diagonal, -Diagonal)]
    public void Aiming_from_a_point_seen_by_the_camera_points_the_fire_stick_the_way_the_pointer_lies_on_screen(float worldX, float worldZ, float x, float y)
    {
        using var host = BuildHost();
        new DeviceProviders().Install();
        Screen.width = 1280;
        Screen.height = 720;
        var eye = new GameObject("camera");
        eye.transform.position = new Vector3(0f, 30f, -12f);
        eye.transform.LookAt(Vector3.Zero);
        var camera = eye.AddComponent<Throng.Engine.Rendering.Camera>();
        // Away from the point the camera looks at, so the aim origin really has to leave the
        // middle of the screen.
        var origin = new Vector3(3f, 0f, 2f);

        // The pointer is where a point a little way off the origin shows; pointer pixels run y down.
        var target = camera.WorldToScreenPoint(origin + (new Vector3(worldX, 0f, worldZ) * 2f));
        // Passed exactly as the camera returns it, y up; only the pointer below is flipped by
        // hand.
        EngineInput.SetAimOriginFromCamera(camera.WorldToScreenPoint(origin));
        EngineInput.State.SetPointer(new Vector2(target.X, Screen.height - target.Y));
        EngineInput.State.SetMouseButton(MouseButton.Right, true);

        var aim = EngineInput.fireStick.value;
        // A dot product above 0.95 allows about 18 degrees of error, because perspective bends
        // ground directions on screen.
        Assert.True(Vector2.Dot(aim, new Vector2(x, y)) > 0.95f, $"aimed {aim} for a pointer toward ({worldX}, {worldZ}) on the ground");
    }

    [Fact]
    public void The_aim_origin_is_the_middle_of_the_screen_until_the_game_sets_it()
    {
        Screen.width = 800;
        Screen.height = 600;
        // Worked out from the screen size: 800 by 600 gives (400, 300).
        Assert.Equal(new Vector2(400f, 300f), EngineInput.aimOrigin);

        EngineInput.aimOrigin = new Vector2(10f, 20f);
        Assert.Equal(new Vector2(10f, 20f), EngineInput.aimOrigin);
    }

    [Fact]
    public void Reading_both_sticks_every_frame_allocates_nothing()
    {
        new DeviceProviders().Install();
        var state = EngineInput.State;
        state.gamepadConnected = true;
        state.SetGamepadAxis(GamepadAxis.LeftStickX, 0.7f);
        state.SetKey(Key.W, true);
        state.SetMouseButton(MouseButton.Right, true);
        _script.SetStick(EngineInput.fireStick, new Vector2(0.1f, 0.2f));
        // Collects what is read, so the reads have a use and the final assert can show that real
        // values came through.
        var sink = 0f;
        void Frame(int i)
        {
            EngineInput.BeginFrame();
            // A moving pointer makes the mouse aim change from frame to frame instead of repeating
            // one result.
            state.SetPointer(new Vector2(i % 640, 200f));
            sink += EngineInput.GetAxis(InputAxes.Horizontal) + EngineInput.GetAxis(InputAxes.Vertical)
                + EngineInput.GetAxis(InputAxes.FireX) + EngineInput.GetAxis(InputAxes.FireY);
            sink += EngineInput.fireStick.released ? 1f : EngineInput.moveStick.direction.X;
        }

        // Warm-up rounds take first-call allocations out of the measured part.
        for (var i = 0; i < 10; i++)
        {
            Frame(i);
        }

        // Counts this thread only, so work on other threads cannot disturb the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            Frame(i);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.NotEqual(0f, sink);
    }

    /// <summary>
    /// Scaling to unit length rounds, so these vectors are compared by distance rather than
    /// exactly.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");
}
