using Throng.Engine.Audio;
using Throng.Game.Progress;

namespace Throng.Game.Sound;

/// <summary>
/// Puts the run's sound manager in place with its music source, its effect channels and the
/// synthesised clips. The start-up scene does this once; the manager then outlives every scene.
/// </summary>
public static class SoundManagerTemplate
{
    public const string Name = nameof(SoundManager);

    /// <summary>Effect channels: enough for a click, a chime and a few match effects at once.</summary>
    public const int ChannelCount = 4;

    /// <summary>The music source's own volume, which is the music volume of a fresh installation.</summary>
    public const float DefaultMusicVolume = 0.6f;

    public const float DefaultSoundVolume = 0.8f;

    /// <summary>Builds the manager (synthesising the clips on first use) and returns it awake; a second one destroys itself.</summary>
    public static SoundManager Create()
    {
        SoundLibrary.Build(SelectSounds());
        var root = new GameObject(Name);

        // Asleep while it is put together, so the manager wakes with its sources and clips set.
        root.SetActive(false);
        var manager = root.AddComponent<SoundManager>();
        var music = new GameObject("Music");
        music.transform.SetParent(root.transform, worldPositionStays: false);
        manager._musicSource = music.AddComponent<AudioSource>();
        manager._musicSource.loop = true;
        manager._musicSource.volume = DefaultMusicVolume;

        manager._sources = new AudioSource[ChannelCount];
        for (var i = 0; i < ChannelCount; i++)
        {
            var channel = new GameObject("Channel" + (i + 1));
            channel.transform.SetParent(root.transform, worldPositionStays: false);
            manager._sources[i] = channel.AddComponent<AudioSource>();
        }

        manager._defaultSoundVolume = DefaultSoundVolume;
        manager._menuMusic = SoundLibrary.Get(SoundLibrary.MenuMusic);
        manager._battleMusic = SoundLibrary.Get(SoundLibrary.BattleMusic);
        manager.button = SoundLibrary.Get(SoundLibrary.Button);
        manager._musicClips = [manager._menuMusic!, manager._battleMusic!];
        root.SetActive(true);
        return manager;
    }

    private static List<string?> SelectSounds()
    {
        var names = new List<string?>();
        foreach (var skin in Resources.Load<SkinsPack>(SkinsDatabase.PackResource)?.Skins ?? [])
        {
            names.Add(skin.SoundOnSelect);
        }

        return names;
    }
}
