using System.Text.Json.Nodes;
using Throng.Engine.Audio;
using Throng.Game.Sound;

namespace Throng.Game.DevTools;

/// <summary>The run's sound for the run report: the music playing at the end, and the effects played and dropped.</summary>
public static class SoundReport
{
    public const string Section = "sound";

    public static JsonNode? Build()
    {
        var manager = SoundManager.Instance;
        if (manager == null)
        {
            return null;
        }

        var effects = new JsonObject();
        foreach (var (name, count) in manager.PlayedCounts.OrderBy(pair => pair.Key, StringComparer.Ordinal))
        {
            effects[name] = count;
        }

        return new JsonObject
        {
            ["device"] = AudioDevice.current.isSilent ? "silent" : "on",
            ["music"] = manager.CurrentMusic?.name,
            ["effects"] = effects,
            ["dropped"] = manager.DroppedCount,
        };
    }
}
