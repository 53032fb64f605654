using Throng.Engine.Desktop;

namespace Throng.Desktop.Tests;

/// <summary>A window test of a machine without a sound card: skipped, with the reason, where a display or a sound card says otherwise.</summary>
public sealed class SilentMachineFactAttribute : FactAttribute
{
    private static readonly Lazy<bool> _hasSoundCard = new(() =>
    {
        using var device = RaylibAudioDevice.Open();
        return device != null;
    });

    public SilentMachineFactAttribute() =>
        Skip = WindowSkip.ForGameProcess ?? (_hasSoundCard.Value ? "this machine has a sound card, so the game is not silent here" : null);
}
