using System.Numerics;
using Throng.Game.DevTools;
using EngineInput = Throng.Engine.Input.Input;

namespace Throng.Game.Tests.DevTools;

public sealed class AutoplayInputTests : CleanStateTest
{
    [Fact]
    public void Autoplay_keeps_moving_and_fires_by_releasing_the_fire_stick_again_and_again()
    {
        var (moves, releases) = Play(seed: 7, frames: 300);

        // Ten seconds at 30 frames a second; one aim-and-rest cycle is 1.2 s.
        Assert.All(moves, move => Assert.Equal(1f, move.Length(), 4));
        Assert.InRange(releases.Count, 7, 9);
        Assert.All(releases, direction => Assert.Equal(1f, direction.Length(), 4));
        Assert.True(moves.Distinct().Count() > 2, "the leader never turned");
    }

    [Fact]
    public void The_same_seed_plays_the_same_way_and_another_seed_does_not()
    {
        var first = Play(seed: 3, frames: 120);
        var again = Play(seed: 3, frames: 120);
        var other = Play(seed: 4, frames: 120);

        Assert.Equal(first.Moves, again.Moves);
        Assert.Equal(first.Releases, again.Releases);
        Assert.NotEqual(first.Moves, other.Moves);
    }

    [Fact]
    public void Disposed_autoplay_lets_go_of_both_sticks()
    {
        using var host = BuildHost();
        var autoplay = AutoplayInput.Start(1);
        var seen = new List<(Vector2, Vector2)>();
        PlayerLoop.Register(FrameStage.Simulation, () => seen.Add((EngineInput.moveStick.value, EngineInput.fireStick.value)));
        host.RunFrames(3);
        autoplay.Dispose();
        host.RunFrames(1);

        Assert.NotEqual(Vector2.Zero, seen[2].Item1);
        Assert.Equal((Vector2.Zero, Vector2.Zero), seen[3]);
    }

    private (List<Vector2> Moves, List<Vector2> Releases) Play(int seed, int frames)
    {
        using var host = BuildHost();
        Application.targetFrameRate = 30;
        using var autoplay = AutoplayInput.Start(seed);
        var moves = new List<Vector2>();
        var releases = new List<Vector2>();

        // Read where game code reads, inside the frame.
        PlayerLoop.Register(FrameStage.Simulation, () =>
        {
            moves.Add(EngineInput.moveStick.value);
            if (EngineInput.fireStick.released)
            {
                releases.Add(EngineInput.fireStick.direction);
            }
        });
        host.RunFrames(frames);
        return (moves, releases);
    }
}
