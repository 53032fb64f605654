/*
 * Drives PlayerInputLogic with scripted sticks and checks what reaches the leader and how the
 * aiming line looks. The constructor registers the stick provider and creates the line before the
 * logic, and each test then steps time through Frame. Frame sets both sticks, runs one host frame
 * and calls the logic's Update and LateUpdate by hand, in that order. The leader records shots,
 * moves and main-player calls, and those records are what most assertions compare.
 */
using System.Globalization;
using System.Numerics;
using Throng.Engine.Input;
using Throng.Engine.Jobs;
using Throng.Engine.Rendering;
using Throng.Game.Combat;
using Throng.Game.Core;
using Throng.Game.Tests.Support;
using EngineInput = Throng.Engine.Input.Input;

namespace Throng.Game.Tests.Combat;

public sealed class PlayerInputLogicTests : GameTestBase
{
    private static readonly Color _white = new(1f, 1f, 1f, 0.6f);
    private static readonly Color _red = new(1f, 0f, 0f, 0.6f);
    private readonly ScriptedProvider _script = new();
    private readonly LineRenderer _line;
    /// <summary>
    /// Stands off the origin, so line ends and screen positions computed from the origin by mistake
    /// would fail the assertions.
    /// </summary>
    private readonly AimingLeader _leader = new(new Vector3(2f, 0f, 3f));
    private readonly PlayerInputLogic _logic;

    public PlayerInputLogicTests()
    {
        EngineInput.AddProvider(_script);
        // The logic is handed only the leader, yet the tests expect it to switch and colour this
        // line, so the line has to be in the scene first. It starts disabled with two points, the
        // leader's end and the far end.
        _line = new GameObject("AimLine").AddComponent<LineRenderer>();
        _line.positionCount = 2;
        _line.enabled = false;
        _logic = new PlayerInputLogic(_leader);
    }

    /// <summary>Fire-stick positions frame by frame ("x y", "-" for centred) and the shots that leave.</summary>
    [Theory]
    [InlineData("1 0|1 0|-", "1 0")]
    [InlineData("1 0|0 1|0 -1|-|-", "0 -1")]
    [InlineData("0.44 0|0 0.44|-", "")]
    [InlineData("0 1|0.44 0|-", "0 1")]
    [InlineData("0.6 0.8|-|0.6 0.8|-", "0.6 0.8|0.6 0.8")]
    [InlineData("-1 0|-1 0|-1 0", "")]
    public void TheShotLeavesOnReleaseOnceInTheLastDirectionAimed(string stick, string shots)
    {
        // In "0 1|0.44 0|-" the 0.44 tilt is too small to aim, so it neither replaces the
        // direction (0, 1) nor adds a second shot. In the last case the stick is held to the end,
        // so nothing is fired.
        foreach (var position in Frames(stick))
        {
            Frame(Vector2.Zero, position);
        }

        // Compares the whole list, so an extra shot, a lost one or a wrong order fails as well as
        // a wrong direction.
        Assert.Equal(Frames(shots), _leader.Shots);
    }

    [Fact]
    public void AReleaseWhileTheWeaponCannotFireStillFiresOnceAndQueuesNothing()
    {
        _leader.Armed = false;
        Frame(Vector2.Zero, new Vector2(0f, 1f));
        Frame(Vector2.Zero, Vector2.Zero);
        _leader.Armed = true;
        // Two more centred frames with the weapon ready again: a shot held back from the release
        // would show up here as a second entry.
        Frame(Vector2.Zero, Vector2.Zero);
        Frame(Vector2.Zero, Vector2.Zero);

        Assert.Equal([new Vector2(0f, 1f)], _leader.Shots);
    }

    [Fact]
    public void ALeaderWithoutAWeaponShowsNoLineButStillGetsTheShotOnRelease()
    {
        _leader.HasWeapon = false;
        Frame(Vector2.Zero, new Vector2(1f, 0f));
        Assert.False(_line.enabled);
        Frame(Vector2.Zero, Vector2.Zero);

        Assert.Equal([new Vector2(1f, 0f)], _leader.Shots);
    }

    /// <summary>
    /// The stick's y becomes world z, and the far end lies 5 units from the leader: from (2, 0, 3),
    /// stick (0, -1) gives (2, 0, -2) and stick (-1, 0) gives (-3, 0, 3).
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WhileAimingTheLineRunsTheWeaponsRangeInTheColourOfWhetherItCouldFire(bool armed)
    {
        _leader.Armed = armed;
        Frame(Vector2.Zero, new Vector2(0f, -1f));

        Assert.True(_line.enabled);
        Assert.Equal(new Vector3(2f, 0f, 3f), _line.GetPosition(0));
        Assert.Equal(new Vector3(2f, 0f, -2f), _line.GetPosition(1));
        Assert.Equal(armed ? _white : _red, _line.startColor);
        Assert.Equal(armed ? _white : _red, _line.endColor);

        // Flips readiness while the stick is still held, so the colour has to be worked out again
        // on each aiming frame and not just when aiming starts.
        _leader.Armed = !armed;
        Frame(Vector2.Zero, new Vector2(-1f, 0f));
        Assert.Equal(armed ? _red : _white, _line.startColor);
        Assert.Equal(new Vector3(-3f, 0f, 3f), _line.GetPosition(1));

        Frame(Vector2.Zero, Vector2.Zero);
        Assert.False(_line.enabled);
    }

    [Fact]
    public void TheMoveStickReachesTheLeaderEveryFrameCentredToo()
    {
        Frame(new Vector2(0.5f, 0f), Vector2.Zero);
        Frame(Vector2.Zero, Vector2.Zero);
        Frame(new Vector2(0f, -1f), Vector2.Zero);

        Assert.Equal([new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0f, -1f)], _leader.Moves);
    }

    [Fact]
    public void TheLogicMarksItsLeaderAsTheMainPlayerAndTheMouseAimsFromWhereTheLeaderShows()
    {
        // The camera looks at the origin while the leader stands at (2, 0, 3), so the leader does
        // not appear at the screen centre. That lets the last assertion tell a computed aim origin
        // from plain half width and half height.
        var camera = new GameObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.transform.position = new Vector3(0f, 20f, -10f);
        camera.transform.LookAt(Vector3.Zero);
        Frame(Vector2.Zero, Vector2.Zero);

        Assert.Equal(1, _leader.MainPlayerCalls);
        var screen = camera.WorldToScreenPoint(_leader.transform.position);
        // The screen point's y is subtracted from the height because the aim origin counts y from
        // the opposite edge.
        Assert.Equal(new Vector2(screen.X, Screen.height - screen.Y), EngineInput.aimOrigin);
        Assert.NotEqual(new Vector2(Screen.width * 0.5f, Screen.height * 0.5f), EngineInput.aimOrigin);
    }

    [Fact]
    public void RegisteredAsTheHumansLogicTheUpdatePassLeavesTheJobHandleAlone()
    {
        // Register has to run before CreateHuman, which is expected to build this type of logic
        // afterwards.
        PlayerInputLogic.Register();
        var logic = InputLogics.CreateHuman(new AimingLeader(Vector3.Zero));
        var handle = default(JobHandle);

        logic.Update(ref handle);

        Assert.IsType<PlayerInputLogic>(logic);
        Assert.Equal(default, handle);
    }

    /// <summary>
    /// The sticks are set before the host frame so that the frame reads them, and the logic is
    /// stepped only after it. Calling Update before RunFrames would show the logic the previous
    /// frame's sticks.
    /// </summary>
    private void Frame(Vector2 move, Vector2 fire)
    {
        _script.SetStick(EngineInput.moveStick, move);
        _script.SetStick(EngineInput.fireStick, fire);
        Host.RunFrames(1);
        var handle = default(JobHandle);
        _logic.Update(ref handle);
        _logic.LateUpdate();
    }

    /// <summary>
    /// Reads both the stick script and the expected shots: "1 0|-" gives (1, 0) and (0, 0). The
    /// empty string needs its own branch, because Split would return one empty entry and Parse
    /// would fail on it.
    /// </summary>
    private static Vector2[] Frames(string frames) =>
        frames.Length == 0 ? [] : Array.ConvertAll(frames.Split('|'), frame => frame == "-" ? Vector2.Zero : Parse(frame.Split(' ')));

    /// <summary>
    /// The invariant culture keeps "0.44" readable on machines whose decimal separator is a comma.
    /// </summary>
    private static Vector2 Parse(string[] xy) =>
        new(float.Parse(xy[0], CultureInfo.InvariantCulture), float.Parse(xy[1], CultureInfo.InvariantCulture));
}
