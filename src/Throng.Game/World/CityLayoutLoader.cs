/*
 * Turns a JSON map file into a CityLayout in two stages: Load gets the text from disk, then Parse
 * deserializes and checks it. Both log an expected failure and return null, so callers must test
 * the result. Serialize shares its options with Parse.
 */
using System.Text.Json;
using Throng.Engine;

namespace Throng.Game.World;

/// <summary>Reads map layouts; a missing or damaged file is logged and gives no layout.</summary>
public static class CityLayoutLoader
{
    public const string CityPath = "Content/Maps/city.json";

    internal static readonly JsonSerializerOptions JsonOptions = new() { WriteIndented = true };

    /// <summary>The city shipped next to the game's assembly.</summary>
    public static CityLayout? LoadCity() => Load(Path.Combine(AppContext.BaseDirectory, CityPath));

    public static CityLayout? Load(string path)
    {
        string json;
        // Only I/O and access failures become null here; other exceptions, such as the
        // ArgumentException for an empty path, reach the caller.
        try
        {
            json = File.ReadAllText(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Error($"CityLayoutLoader::Load() Error, cannot read \"{path}\": {exception.Message}");
            return null;
        }

        return Parse(json, path);
    }

    public static CityLayout? Parse(string json, string source)
    {
        try
        {
            var layout = JsonSerializer.Deserialize<CityLayout>(json, JsonOptions);
            // The JSON literal null deserializes to null without throwing. Both extents must be
            // strictly positive, so MinX 0 with MaxX 0 is rejected.
            if (layout is null || layout.MaxX <= layout.MinX || layout.MaxY <= layout.MinY)
            {
                Log.Error($"CityLayoutLoader::Parse() Error, \"{source}\" has no map zone");
                return null;
            }

            // JSON can set a list to null whatever its declared type; a list with zero entries
            // passes.
            if (layout.Houses is null || layout.Props is null || layout.Plazas is null || layout.Parks is null || layout.SpawnPoints is null)
            {
                Log.Error($"CityLayoutLoader::Parse() Error, \"{source}\" has an empty list");
                return null;
            }

            return layout;
        }
        catch (JsonException exception)
        {
            Log.Error($"CityLayoutLoader::Parse() Error, bad json in \"{source}\": {exception.Message}");
            return null;
        }
    }

    public static string Serialize(CityLayout layout) => JsonSerializer.Serialize(layout, JsonOptions);
}
