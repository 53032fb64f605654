using Throng.Engine.Audio;

namespace Throng.Game.Sound;

/// <summary>Plays one set sound through the sound manager, for a button or any other control to call.</summary>
public sealed class SoundHelper : Behaviour
{
    internal AudioClip? _clip;

    public AudioClip? Clip
    {
        get => _clip;
        set => _clip = value;
    }

    public void Play()
    {
        if (_clip != null)
        {
            SoundManager.Instance?.PlaySound(_clip);
        }
    }
}
