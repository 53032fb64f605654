/*
 * Tests the visual effects that hold state over time, namely particle bursts and trails, along
 * with line positions and the quality level. Bursts are stepped either by Simulate, for exact
 * ages, or by Host.RunFrames, to check that a sleeping component wakes and ages again. The trail
 * is sampled once per frame, so its test moves the object and then runs a frame.
 */
using System.Numerics;
using Throng.Engine.Rendering;

namespace Throng.Engine.Tests.Rendering;

public sealed class EffectTests : RenderingFixture
{
    [Fact]
    public void ABurstEmitsTintedParticlesThatDieAfterTheirLifetime()
    {
        var gameObject = new GameObject("join effect");
        gameObject.transform.position = new Vector3(3f, 0f, 4f);
        var burst = gameObject.AddComponent<ParticleBurst>();
        burst.burstCount = 10;
        burst.startLifetime = 0.5f;
        burst.duration = 0.1f;
        burst.startColor = Color.red;

        burst.Play();

        Assert.True(burst.isPlaying);
        Assert.Equal(10, burst.particleCount);
        foreach (var particle in burst.particles)
        {
            Assert.Equal(Color.red, particle.color);
            Assert.Equal(new Vector3(3f, 0f, 4f), particle.position);
        }

        // At 0.45 s the particles are still younger than their 0.5 s lifetime, so all ten remain
        // but have moved. The further 0.1 s takes them to 0.55 s and they die together, which also
        // ends playing.
        burst.Simulate(0.45f);
        Assert.Equal(10, burst.particleCount);
        Assert.NotEqual(new Vector3(3f, 0f, 4f), burst.particles[0].position);

        burst.Simulate(0.1f);
        Assert.Equal(0, burst.particleCount);
        Assert.False(burst.isPlaying);
    }

    [Fact]
    public void AFinishedBurstPlaysAgainAfterSleepingThroughIdleFrames()
    {
        var burst = new GameObject("join effect").AddComponent<ParticleBurst>();
        burst.burstCount = 5;
        burst.startLifetime = 0.1f;
        burst.duration = 0.05f;
        Host.RunFrames(1);

        burst.Play();
        // Thirty frames must span more than the 0.1 s lifetime, so that the burst has finished and
        // gone idle before it is played again.
        Host.RunFrames(30);
        Assert.False(burst.isPlaying);

        // Woken by Play: the frames age the new particles until they are gone again.
        burst.Play();
        Assert.Equal(5, burst.particleCount);
        Host.RunFrames(1);
        Assert.True(burst.particles[0].age > 0f);
        Host.RunFrames(30);
        Assert.Equal(0, burst.particleCount);

        // So does a direct emit while asleep.
        burst.Emit(2);
        // Emit does not go through Play, so it has to wake the component by itself; otherwise
        // these two particles would never age or vanish.
        Host.RunFrames(30);
        Assert.Equal(0, burst.particleCount);
    }

    [Fact]
    public void EmissionStopsAtTheCapacityAndAContinuousEmitterKeepsItFilled()
    {
        var burst = new GameObject("trail").AddComponent<ParticleBurst>();
        burst.maxParticles = 8;
        burst.burstCount = 20;
        burst.rateOverTime = 100f;
        burst.startLifetime = 0.05f;
        burst.loop = true;

        burst.Play();
        Assert.Equal(8, burst.particleCount);

        // The step outlasts the 0.05 s lifetime, so the eight old particles die, and 100 per
        // second over 0.06 s emits six new ones. A count of six also shows that the new ones
        // survive the step in which they are emitted.
        burst.Simulate(0.06f);
        Assert.True(burst.isPlaying);
        Assert.Equal(6, burst.particleCount);

        // Deactivating the object clears the particles at once, without waiting for a frame.
        burst.gameObject.SetActive(false);
        Assert.False(burst.isPlaying);
        Assert.Equal(0, burst.particleCount);
    }

    [Fact]
    public void TheTrailKeepsOnlyRecentDistinctPositionsInAFixedRing()
    {
        var gameObject = new GameObject("bullet");
        var trail = gameObject.AddComponent<TrailRenderer>();
        trail.maxPoints = 4;
        trail.minVertexDistance = 0.5f;
        trail.time = 10f;

        for (var i = 0; i < 6; i++)
        {
            gameObject.transform.position = new Vector3(0f, 0f, i);
            Host.RunFrames(1);
        }

        // A frame without movement adds no point, because the object is nearer than
        // minVertexDistance to the last one. Of the six positions z = 0 to 5, the ring of four
        // keeps 2 to 5, with the oldest at index 0.
        Host.RunFrames(1);
        Assert.Equal(4, trail.positionCount);
        Assert.Equal(new Vector3(0f, 0f, 2f), trail.GetPosition(0));
        Assert.Equal(new Vector3(0f, 0f, 5f), trail.GetPosition(3));

        // With no time allowed the older points expire, yet one point is left and the count does
        // not drop to zero.
        trail.time = 0f;
        Host.RunFrames(1);
        Assert.Equal(1, trail.positionCount);
    }

    [Fact]
    public void ALineInLocalSpaceReportsWorldPositionsThroughItsTransform()
    {
        var gameObject = new GameObject("aim");
        gameObject.transform.position = new Vector3(10f, 0f, 0f);
        var line = gameObject.AddComponent<LineRenderer>();
        line.useWorldSpace = false;

        line.SetPositions([Vector3.Zero, new Vector3(0f, 0f, 5f), new Vector3(1f, 0f, 5f)]);

        Assert.Equal(3, line.positionCount);
        // The local point (1, 0, 5) is moved by the object's position (10, 0, 0), giving (11, 0,
        // 5).
        Assert.Equal(new Vector3(11f, 0f, 5f), line.GetWorldPosition(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.GetPosition(3));
        Assert.Contains(line, RendererRegistry.lines.ToArray());
    }

    [Fact]
    public void ChangingTheQualityLevelRaisesTheEventOnlyOnAChange()
    {
        var changes = new List<(int, int)>();
        QualitySettings.activeQualityChanged += (from, to) => changes.Add((from, to));

        QualitySettings.SetQualityLevel("Low");
        // Level 0 is Low, which is already active, so this call must raise nothing. The expected
        // pairs show that the starting level is 1, High: first 1 to 0, then back from 0 to 1.
        QualitySettings.SetQualityLevel(0);
        QualitySettings.SetQualityLevel("High");

        Assert.Equal([(1, 0), (0, 1)], changes);
        Assert.True(QualitySettings.current.shadows);
        Assert.Throws<ArgumentException>(() => QualitySettings.SetQualityLevel("Ultra"));
    }
}
