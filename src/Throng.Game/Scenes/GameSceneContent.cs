using System.Text.Json;
using Throng.Game.Content;

namespace Throng.Game.Scenes;

/// <summary>Reads the game scene's tuned values (Content/gamescene.json).</summary>
public static class GameSceneContent
{
    public const string ResourceName = "gamescene";
    public const string SettingsResource = "GameSceneSettings";

    /// <summary>The installed values; read from the file on first use outside the game's start-up.</summary>
    public static GameSceneSettings Settings => ContentFile.Get(ResourceName, SettingsResource, Parse, nameof(GameSceneContent));

    /// <summary>Registers the values from the content file; false (logged, with the reason) when it is missing or malformed.</summary>
    public static bool Install(out string? error) => ContentFile.Install(ResourceName, SettingsResource, Parse, nameof(GameSceneContent), out error);

    public static GameSceneSettings Parse(string json)
    {
        var settings = JsonSerializer.Deserialize<GameSceneSettings>(json, ContentFile.Options) ?? throw new FormatException("the file holds no values");
        return settings.FirstNonPositive() is { } name
            ? throw new FormatException($"{JsonNamingPolicy.CamelCase.ConvertName(name)} must be above zero")
            : settings;
    }
}
