using System.Text.Json;
using Throng.Game.Content;

namespace Throng.Game.World;

/// <summary>Reads the crowd leader's tuned values (Content/leaders.json).</summary>
public static class LeadersContent
{
    public const string ResourceName = "leaders";
    public const string SettingsResource = "LeaderSettings";

    /// <summary>The installed values; read from the file on first use outside the game's start-up.</summary>
    public static LeaderSettings Settings => ContentFile.Get(ResourceName, SettingsResource, Parse, nameof(LeadersContent));

    /// <summary>Registers the values from the content file; false (logged, with the reason) when it is missing or malformed.</summary>
    public static bool Install(out string? error) => ContentFile.Install(ResourceName, SettingsResource, Parse, nameof(LeadersContent), out error);

    public static LeaderSettings Parse(string json)
    {
        var settings = JsonSerializer.Deserialize<LeaderSettings>(json, ContentFile.Options) ?? throw new FormatException("the file holds no values");
        return settings.FirstNonPositive() is { } name
            ? throw new FormatException($"{JsonNamingPolicy.CamelCase.ConvertName(name)} must be above zero")
            : settings;
    }
}
