/*
 * Turns a map's JSON text into a TownLayout and back. LoadTown builds the path beside the
 * assembly, Load reads the text, and Parse deserializes and checks it, so a caller gets a layout
 * whose zone has positive width and depth and whose lists are not null, or null after a logged
 * error.
 */
using System.Text.Json;

namespace Throng.Game.World;

/// <summary>Reads map layouts; a missing or damaged file is logged and gives no layout.</summary>
public static class TownLayoutLoader
{
    public const string TownPath = "Content/Maps/town.json";

    internal static readonly JsonSerializerOptions JsonOptions = new() { WriteIndented = true };

    /// <summary>The town shipped next to the game's assembly.</summary>
    public static TownLayout? LoadTown() => Load(Path.Combine(AppContext.BaseDirectory, TownPath));

    public static TownLayout? Load(string path)
    {
        string json;
        // Only I/O and access failures become null; others, such as the ArgumentException for an
        // empty path, reach the caller.
        try
        {
            json = File.ReadAllText(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Error($"TownLayoutLoader::Load() Error, cannot read \"{path}\": {exception.Message}");
            return null;
        }

        return Parse(json, path);
    }

    public static TownLayout? Parse(string json, string source)
    {
        try
        {
            var layout = JsonSerializer.Deserialize<TownLayout>(json, JsonOptions);
            // Bounds absent from the JSON stay 0, and 0 <= 0 is refused here, as is the bare text
            // "null".
            if (layout is null || layout.MaxX <= layout.MinX || layout.MaxY <= layout.MinY)
            {
                Log.Error($"TownLayoutLoader::Parse() Error, \"{source}\" has no map zone");
                return null;
            }

            // An absent list keeps its empty initializer and passes; only an explicit null is
            // refused, which would break the loops over the lists.
            if (layout.Houses is null || layout.Props is null || layout.Plazas is null || layout.Parks is null || layout.SpawnPoints is null)
            {
                Log.Error($"TownLayoutLoader::Parse() Error, \"{source}\" has an empty list");
                return null;
            }

            return layout;
        }
        catch (JsonException exception)
        {
            Log.Error($"TownLayoutLoader::Parse() Error, bad json in \"{source}\": {exception.Message}");
            return null;
        }
    }

    public static string Serialize(TownLayout layout) => JsonSerializer.Serialize(layout, JsonOptions);
}
