using Throng.Engine.Audio;

namespace Throng.Game.Sound;

/// <summary>
/// Every clip the game plays, synthesised once at start-up and found by name: the two music
/// loops, the interface click, the join and shot effects and one chime per skin (named by the
/// skin's select sound).
/// </summary>
public static class SoundLibrary
{
    public const string MenuMusic = "music_menu";
    public const string BattleMusic = "music_battle";
    public const string Button = "button";
    public const string Join = "join";
    public const string Shot = "shot";

    private static readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);

    static SoundLibrary() => StaticState.RegisterReset(Reset);

    public static bool IsBuilt => _clips.Count > 0;

    public static IReadOnlyCollection<AudioClip> All => _clips.Values;

    /// <summary>The clip called <paramref name="name"/>; null for no name or an unknown one.</summary>
    public static AudioClip? Get(string? name) => name != null && _clips.TryGetValue(name, out var clip) ? clip : null;

    /// <summary>Synthesises every clip, the skins' chimes in the order of <paramref name="selectSounds"/>. Building again changes nothing.</summary>
    public static void Build(IReadOnlyList<string?> selectSounds)
    {
        if (IsBuilt)
        {
            return;
        }

        Add(MenuMusic, Compositions.MenuMusic());
        Add(BattleMusic, Compositions.BattleMusic());
        Add(Button, Compositions.ButtonClick());
        Add(Join, Compositions.Join());
        Add(Shot, Compositions.Shot());
        for (var i = 0; i < selectSounds.Count; i++)
        {
            if (selectSounds[i] is { Length: > 0 } name && !_clips.ContainsKey(name))
            {
                Add(name, Compositions.SelectChime(i));
            }
        }
    }

    public static void Reset() => _clips.Clear();

    private static void Add(string name, float[] samples) => _clips[name] = new AudioClip(name, Synth.SampleRate, samples);
}
