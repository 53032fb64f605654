/*
 * Turns the hud resource's JSON into checked HudSettings: Settings and Install both hand Parse to
 * ContentFile, so both use the same checks.
 */
using System.Text.Json;
using Throng.Game.Content;

namespace Throng.Game.Hud;

/// <summary>Reads the in-match interface's tuned values (Content/hud.json).</summary>
public static class HudContent
{
    public const string ResourceName = "hud";
    public const string SettingsResource = "HudSettings";

    public static HudSettings Settings => ContentFile.Get(ResourceName, SettingsResource, Parse, nameof(HudContent));

    public static bool Install(out string? error) => ContentFile.Install(ResourceName, SettingsResource, Parse, nameof(HudContent), out error);

    public static HudSettings Parse(string json)
    {
        // A JSON null deserializes to null and is refused here; values that parse but fail Problem
        // give a FormatException carrying its message.
        var settings = JsonSerializer.Deserialize<HudSettings>(json, ContentFile.Options) ?? throw new FormatException("the file holds no values");
        return settings.Problem() is { } problem ? throw new FormatException(problem) : settings;
    }
}
