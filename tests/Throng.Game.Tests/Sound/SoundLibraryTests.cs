/*
 * Checks the clips that SoundLibrary builds from the skins' sound names, and the synthesised
 * music. The tests judge raw samples, with Peak and Drive each boiling a clip down to one number.
 * Build has to run before Get can find a skin's chime, and the skins content must be installed
 * before its names can be read.
 */
using Throng.Engine.Audio;
using Throng.Game.Progress;
using Throng.Game.Sound;
using Throng.Game.World;

namespace Throng.Game.Tests.Sound;

public sealed class SoundLibraryTests : CleanStateTest
{
    [Fact]
    public void EveryShippedSkinHasItsOwnAudibleChimeAndTheTwoMusicLoopsDiffer()
    {
        Assert.True(SkinsContent.Install(out var error), error);
        var names = Resources.Load<SkinsPack>(SkinsDatabase.PackResource)!.Skins.Select(s => s.SoundOnSelect).ToList();
        SoundLibrary.Build(names);

        var chimes = names.Select(n => SoundLibrary.Get(n)).ToList();
        Assert.All(chimes, Assert.NotNull);
        // Starting the inner loop at i + 1 compares each pair once: eight chimes make 28
        // comparisons. A name used twice fails as well.
        for (var i = 0; i < chimes.Count; i++)
        {
            for (var j = i + 1; j < chimes.Count; j++)
            {
                Assert.False(chimes[i]!.data.SequenceEqual(chimes[j]!.data), $"{names[i]} sounds like {names[j]}");
            }
        }

        var menu = SoundLibrary.Get(SoundLibrary.MenuMusic)!;
        var battle = SoundLibrary.Get(SoundLibrary.BattleMusic)!;
        Assert.InRange(menu.length, 4f, 20f);
        Assert.InRange(battle.length, 4f, 20f);
        Assert.NotEqual(menu.length, battle.length);
        Assert.True(Drive(battle) > 1.5f * Drive(menu), $"the battle loop does not drive harder than the menu's ({Drive(battle)} against {Drive(menu)})");
        // The lower bound catches clips that are nearly silent, the upper one samples beyond full
        // scale.
        Assert.All(SoundLibrary.All, clip => Assert.InRange(Peak(clip), 0.3f, 1f));
    }

    [Fact]
    public void SynthesisIsTheSameEveryTimeAndAMusicLoopJoinsWithoutAClick()
    {
        var first = Compositions.BattleMusic();
        var again = Compositions.BattleMusic();
        Assert.Equal(first, again);

        // The loop's last sample leads into its first as smoothly as any two neighbours inside it.
        var largestStep = 0f;
        for (var i = 1; i < first.Length; i++)
        {
            largestStep = Math.Max(largestStep, Math.Abs(first[i] - first[i - 1]));
        }

        // When the loop repeats, first[0] follows first[^1]; a step larger than any inside the
        // music would be heard as a click.
        Assert.True(Math.Abs(first[0] - first[^1]) <= largestStep);
    }

    [Fact]
    public void AnUnknownOrMissingNameFindsNoClip()
    {
        // Null and empty names must neither throw nor stop the remaining names from being built.
        SoundLibrary.Build(["select_one", null, ""]);

        Assert.NotNull(SoundLibrary.Get("select_one"));
        Assert.Null(SoundLibrary.Get(null));
        Assert.Null(SoundLibrary.Get("select_two"));
    }

    private static float Peak(AudioClip clip)
    {
        var peak = 0f;
        foreach (var sample in clip.data)
        {
            // The absolute value lets a deep negative swing count like a positive one.
            peak = Math.Max(peak, Math.Abs(sample));
        }

        return peak;
    }

    // How much the loudness jumps from one 20 ms window to the next, against the average loudness:
    // drums and short notes jump, held chords do not.
    private static float Drive(AudioClip clip)
    {
        var window = clip.frequency / 50;
        var levels = new List<float>();
        // An incomplete window at the end is left out, so each level averages the same number of
        // samples.
        for (var start = 0; start + window <= clip.samples; start += window)
        {
            var sum = 0f;
            foreach (var sample in clip.data.Slice(start, window))
            {
                sum += sample * sample;
            }

            levels.Add(MathF.Sqrt(sum / window));
        }

        var jumps = 0f;
        for (var i = 1; i < levels.Count; i++)
        {
            jumps += Math.Abs(levels[i] - levels[i - 1]);
        }

        // Dividing by the average level makes the result independent of volume. Levels 0.2, 0.4,
        // 0.2 jump by 0.4 in total, 0.2 on average; over a mean level of 0.267 that gives 0.75,
        // and doubling every level changes nothing. It needs at least two windows and some sound.
        return jumps / (levels.Count - 1) / levels.Average();
    }
}
