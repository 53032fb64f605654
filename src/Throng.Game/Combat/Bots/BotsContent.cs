using System.Text.Json;
using Throng.Engine.Storage;
using Throng.Game.Content;

namespace Throng.Game.Combat.Bots;

/// <summary>Reads the bots' play at each difficulty (Content/bots.json) and keeps the difficulty chosen.</summary>
public static class BotsContent
{
    public const string ResourceName = "bots";
    public const string SettingsResource = "BotSettings";

    /// <summary>The stored preference that holds the chosen difficulty by name.</summary>
    public const string DifficultyKey = "Difficulty";

    /// <summary>The installed values; read from the file on first use outside the game's start-up.</summary>
    public static BotSettings Settings => ContentFile.Get(ResourceName, SettingsResource, Parse, nameof(BotsContent));

    /// <summary>The difficulty the player chose; Normal until one is chosen, or when the stored name is none of them.</summary>
    public static Difficulty Difficulty
    {
        get => TryParse(Preferences.GetString(DifficultyKey, ""), out var difficulty) ? difficulty : Difficulty.Normal;
        set => Preferences.SetString(DifficultyKey, value.ToString().ToLowerInvariant());
    }

    /// <summary>How the bots of the next match play.</summary>
    public static BotLevel Current => Settings.For(Difficulty);

    /// <summary>Registers the values from the content file; false (logged, with the reason) when it is missing or malformed.</summary>
    public static bool Install(out string? error) => ContentFile.Install(ResourceName, SettingsResource, Parse, nameof(BotsContent), out error);

    /// <summary>"easy", "normal" or "hard", in any case.</summary>
    public static bool TryParse(string? name, out Difficulty difficulty)
    {
        if (name is not null && !int.TryParse(name, out _) && Enum.TryParse(name, ignoreCase: true, out Difficulty parsed) && Enum.IsDefined(parsed))
        {
            difficulty = parsed;
            return true;
        }

        difficulty = Difficulty.Normal;
        return false;
    }

    public static BotSettings Parse(string json)
    {
        var settings = JsonSerializer.Deserialize<BotSettings>(json, ContentFile.Options) ?? throw new FormatException("the file holds no values");
        foreach (var (name, level) in new[] { ("easy", settings.Easy), ("normal", settings.Normal), ("hard", settings.Hard) })
        {
            if (level.FirstOutOfRange() is { } value)
            {
                throw new FormatException($"{name}.{JsonNamingPolicy.CamelCase.ConvertName(value)} is out of its range");
            }
        }

        return settings;
    }
}
