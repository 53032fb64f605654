namespace Throng.Game.Sound;

/// <summary>The oscillator shapes, from the softest to the brightest.</summary>
public enum Waveform
{
    Sine = 0,
    Triangle = 1,
    Square = 2,
    Saw = 3,
}
