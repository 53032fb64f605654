/*
 * Runs the real collision system and AllPairsRecruitment on the same random crowd for 24 frames
 * and demands equal contacts, winners and pressure. Each round stirs the world, runs a frame and
 * feeds what RecruitmentFrameRecorder captured to the reference. Team changes and used bullets are
 * compared one round later, because they are played back at the start of the next frame. Closing
 * totals make sure the crowd gave enough contacts, changes and hits to compare.
 */
using System.Numerics;
using Throng.Engine.Entities;
using Throng.Game.SceneObjects;
using Throng.Game.World;

namespace Throng.Game.Tests.World;

/// <summary>
/// The grid against the plain all-pairs reference on the same recorded frames: thousands of
/// units of six teams of unequal (and two of equal) size and neutral ones, in several chunks and
/// two layouts, on a square and on long strips (a grid of very few or very many rows), long and short reaches, units locked and units nearly turned, leaders, and fresh
/// bullets every frame, all stirred between frames so contacts come and go and units change team.
/// </summary>
public sealed class CollisionSystemAllPairsTests : RecruitmentWorldTestBase
{
    /// <summary>
    /// Indexed by team: teams 0 and 1 are the equal pair, so they can recruit from each other. The
    /// sum is 1440, and with 960 neutral units there are 2400.
    /// </summary>
    private static readonly int[] _crowdSizes = [260, 260, 180, 300, 120, 320];
    /// <summary>
    /// The fixed seed makes each case repeatable; adding or reordering draws changes the whole
    /// crowd.
    /// </summary>
    private readonly System.Random _random = new(7);
    private readonly List<Entity> _units = [];
    private readonly List<Entity> _leaders = [];
    private readonly RecruitmentFrameRecorder _recorder;
    private float _width;
    private float _depth;

    public CollisionSystemAllPairsTests()
    {
        _recorder = AddToTransformGroup<RecruitmentFrameRecorder>();
    }

    [Theory]
    [InlineData(34f, 34f)]
    [InlineData(400f, 3f)]
    [InlineData(3f, 400f)]
    public void EveryContactWinnerPressureChangeAndUsedBulletIsTheSameAsTestingEveryPair(float width, float depth)
    {
        _width = width;
        _depth = depth;
        Populate();
        RecruitmentOutcome? previous = null;
        int mostContacts = 0, changes = 0, bulletHits = 0;
        for (var frame = 0; frame < 24; frame++)
        {
            Stir();
            RunFrame();
            var recorded = _recorder.Last!;
            // The first round has nothing to play back, and the changes decided in the last round
            // are not followed into a further frame.
            if (previous != null)
            {
                AssertPlayedBack(previous, recorded);
            }

            var expected = AllPairsRecruitment.Run(recorded);
            AssertSameResults(expected);
            AssertSame(expected.Best, ToDictionary(Collision.BestCollisionResults), "winner");
            AssertSame(expected.Recruits, _units.ToDictionary(unit => unit, RecruitOf), "pressure");
            mostContacts = Math.Max(mostContacts, expected.Results.Count);
            changes += expected.Changes.Count;
            bulletHits += expected.UsedBullets.Count;
            previous = expected;
        }

        // The fixture must reach what it is meant to compare.
        Assert.True(mostContacts > 300, $"at most {mostContacts} contacts in a frame");
        Assert.True(changes > 100, $"{changes} team changes");
        Assert.True(bulletHits > 20, $"{bulletHits} bullet hits");
    }

    private void Populate()
    {
        for (byte team = 0; team < _crowdSizes.Length; team++)
        {
            for (var i = 0; i < _crowdSizes[team]; i++)
            {
                _units.Add(AddRandomUnit(team));
            }

            _leaders.Add(AddLeader(team, RandomX(), RandomZ()));
        }

        for (var i = 0; i < 960; i++)
        {
            _units.Add(AddRandomUnit(TeamTagComponent.Neutral));
        }
    }

    private Entity AddRandomUnit(byte team)
    {
        var roll = _random.NextDouble();
        // One unit in ten gets the long reach and one in twenty the short one; the rest keep
        // UnitRadius.
        var radius = roll < 0.1 ? 1.1f : roll < 0.15 ? 0.2f : UnitRadius;
        var unit = AddUnit(team, RandomX(), RandomZ(), radius);
        roll = _random.NextDouble();
        if (roll < 0.2)
        {
            // About a fifth start with a pressure from 60 to just under 99, so that some turn
            // within the short run. The next tenth start locked for up to 0.6 seconds, which runs
            // out within 24 frames at 30 a second (0.8 seconds).
            Manager.SetComponent(unit, new RecruitComponent(60f + (float)(_random.NextDouble() * 39), 0f));
        }
        else if (roll < 0.3)
        {
            Manager.SetComponent(unit, new RecruitComponent(0f, (float)(_random.NextDouble() * 0.6)));
        }

        if (_random.NextDouble() < 0.1)
        {
            // The extra component changes the unit's layout, which splits units of one team over
            // different chunks.
            Manager.AddComponent<OtherLayout>(unit);
        }

        return unit;
    }

    /// <summary>Moves everyone a little, sends used-up bullets away and fires new ones.</summary>
    private void Stir()
    {
        // Jobs of the last frame may still be using the components, so they must finish before
        // positions are read and written here.
        EntityWorld.CompleteDependency();
        foreach (var entity in _units.Concat(_leaders))
        {
            var position = Manager.GetComponent<Translation>(entity).Value;
            var step = new Vector3(RandomStep(), 0, RandomStep());
            Manager.SetComponent(entity, new Translation { Value = Vector3.Clamp(position + step, Vector3.Zero, new Vector3(_width, 0, _depth)) });
        }

        // Before the first frame there is no recording, hence the empty list. Removing these
        // bullets leaves only the newly used ones flagged in the next recording, as
        // AssertPlayedBack expects.
        foreach (var bullet in _recorder.Last?.FlaggedBullets ?? [])
        {
            Manager.DestroyEntity(bullet);
        }

        for (var i = 0; i < 24; i++)
        {
            // Next(7) gives 0 to 6, and 6 stands for a neutral bullet, about one in seven.
            var team = (byte)_random.Next(7);
            AddBullet(team == 6 ? TeamTagComponent.Neutral : team, RandomX(), RandomZ());
        }
    }

    private float RandomX() => (float)(_random.NextDouble() * _width);

    private float RandomZ() => (float)(_random.NextDouble() * _depth);

    private float RandomStep() => (float)((_random.NextDouble() - 0.5) * 0.6);

    private void AssertSameResults(RecruitmentOutcome expected)
    {
        var actual = new List<(Entity, CollisionResult)>();
        using var keys = Collision.CollisionResults.GetKeyArray();
        // ResultsOf returns all results of a unit, so a key listed once per contact must be read
        // only once.
        foreach (var unit in keys.AsSpan().ToArray().Distinct())
        {
            foreach (var (team, force) in ResultsOf(unit))
            {
                actual.Add((unit, new CollisionResult(team, force)));
            }
        }

        // The order of contacts is not compared, but duplicates are: the sorted lists must match
        // in length and entry by entry.
        Assert.Equal(Sorted(expected.Results), Sorted(actual));
    }

    private static List<string> Sorted(List<(Entity Unit, CollisionResult Result)> results) =>
        results.Select(r => $"{r.Unit} {r.Result}").Order(StringComparer.Ordinal).ToList();

    /// <summary>The next frame starts with the decided team changes and used-up bullets played back.</summary>
    private static void AssertPlayedBack(RecruitmentOutcome previous, RecordedFrame recorded)
    {
        var teams = new Dictionary<Entity, byte>();
        foreach (var chunk in recorded.Units)
        {
            foreach (var unit in chunk.Entities)
            {
                teams[unit] = chunk.Team;
            }
        }

        // TeamAfter lists unchanged units as well, so a unit that switched team without reason
        // fails here too.
        AssertSame(previous.TeamAfter, teams, "team after playback");
        Assert.Equal(previous.UsedBullets.ToHashSet(), recorded.FlaggedBullets);
    }

    private static Dictionary<Entity, CollisionResult> ToDictionary(Throng.Engine.Jobs.NativeHashMap<Entity, CollisionResult> map)
    {
        using var keys = map.GetKeyArray();
        return keys.AsSpan().ToArray().ToDictionary(key => key, key => map[key]);
    }

    private static void AssertSame<T>(Dictionary<Entity, T> expected, Dictionary<Entity, T> actual, string what)
    {
        // Collects wrong and missing entries first, then unexpected ones. Take(5) only shortens
        // the message, as one entry is enough to fail.
        var wrong = expected.Where(pair => !actual.TryGetValue(pair.Key, out var value) || !Equals(value, pair.Value))
            .Select(pair => $"{pair.Key}: expected {pair.Value}, got {(actual.TryGetValue(pair.Key, out var value) ? value : "nothing")}")
            .Concat(actual.Keys.Except(expected.Keys).Select(key => $"{key}: unexpected {actual[key]}"))
            .Take(5)
            .ToList();
        Assert.True(wrong.Count == 0, $"{what}: {string.Join("; ", wrong)}");
    }

    private struct OtherLayout : IValueComponent
    {
    }
}
