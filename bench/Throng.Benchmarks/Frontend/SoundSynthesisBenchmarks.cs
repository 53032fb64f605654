using BenchmarkDotNet.Attributes;
using Throng.Game.Sound;

namespace Throng.Benchmarks.Frontend;

/// <summary>What start-up pays for the game's sound: every clip synthesised, with the eight shipped skins' chimes.</summary>
[MemoryDiagnoser]
public class SoundSynthesisBenchmarks
{
    private static readonly string?[] _skinSounds =
        ["select_classic", "select_runner", "select_punk", "select_knight", "select_robot", "select_ninja", "select_chef", "select_astronaut"];

    [Benchmark]
    public int SynthesiseEverything()
    {
        SoundLibrary.Reset();
        SoundLibrary.Build(_skinSounds);
        return SoundLibrary.All.Count;
    }
}
