using System.Text.Json;
using Throng.Game.Content;

namespace Throng.Game.World;

/// <summary>Reads the crowd unit's tuned values (Content/units.json).</summary>
public static class UnitsContent
{
    public const string ResourceName = "units";
    public const string SettingsResource = "UnitSettings";

    /// <summary>The installed values; read from the file on first use outside the game's start-up.</summary>
    public static UnitSettings Settings => ContentFile.Get(ResourceName, SettingsResource, Parse, nameof(UnitsContent));

    /// <summary>Registers the values from the content file; false (logged, with the reason) when it is missing or malformed.</summary>
    public static bool Install(out string? error) => ContentFile.Install(ResourceName, SettingsResource, Parse, nameof(UnitsContent), out error);

    public static UnitSettings Parse(string json)
    {
        var settings = JsonSerializer.Deserialize<UnitSettings>(json, ContentFile.Options) ?? throw new FormatException("the file holds no values");
        return settings.FirstNonPositive() is { } name
            ? throw new FormatException($"{JsonNamingPolicy.CamelCase.ConvertName(name)} must be above zero")
            : settings;
    }
}
