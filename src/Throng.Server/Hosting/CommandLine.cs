/*
 * Merges the program's arguments, environment variables and an optional JSON file into one
 * ServerSettings. Parse first collects the arguments into a dictionary, because the settings file
 * has to be found and read before anything can override it. Each option is then looked up there,
 * falling back to its environment variable, and written over what the file or the defaults gave.
 * Refusals name the command-line option even when the bad value came from the environment.
 */
using System.Globalization;
using System.Text.Json;

namespace Throng.Server.Hosting;

/// <summary>
/// The standalone server's settings: defaults, then a JSON settings file, then the
/// environment, then the command line, each overriding the one before.
/// </summary>
public static class CommandLine
{
    public const string Help = """
        Usage: Throng.Server [options]

          --host ADDRESS      IP address to listen on, or localhost (default 127.0.0.1; 0.0.0.0 for every interface)  [THRONG_SERVER_HOST]
          --port N            port to listen on, 0 for a free one (default 5080)                                      [THRONG_SERVER_PORT]
          --database KIND     sqlite (default) or postgres                                                            [THRONG_SERVER_DATABASE]
          --connection TEXT   PostgreSQL connection string, e.g. "Host=127.0.0.1;Database=throng;Username=throng"     [THRONG_SERVER_CONNECTION]
          --data-dir PATH     folder of the SQLite database and a generated key (default ./server-data)               [THRONG_SERVER_DATA_DIR]
          --signing-key KEY   base64 of 32 or more random bytes that signs access tokens                              [THRONG_SERVER_SIGNING_KEY]
          --generate-key      without a key, make one once and keep it owner-only in the data folder
          --max-connections N connections kept open at once (default: sized to ulimit -n and memory)             [THRONG_SERVER_MAX_CONNECTIONS]
          --settings FILE     JSON file of further settings (token lifetimes, rate limit, remote values)              [THRONG_SERVER_SETTINGS]
          --help              show this text

        A bad value ends the program with one line and exit code 2.
        """;

    /// <summary>
    /// Property names keep the serializer's default exact-case matching: "Port" is read, while
    /// "port" is skipped as unknown without an error.
    /// </summary>
    private static readonly JsonSerializerOptions _settingsJson = new() { ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The settings, or null when help was asked for. Throws <see cref="ServerSettingsException"/> on a bad value.</summary>
    public static ServerSettings? Parse(IReadOnlyList<string> args, Func<string, string?> environment)
    {
        // A repeated option keeps its last value, so "--port 1 --port 2" gives 2. Switches without
        // a value are stored as null, and only their presence counts.
        var options = new Dictionary<string, string?>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            switch (name)
            {
                case "--help" or "-h":
                    // Returns at once, so arguments after it go unchecked, while a bad one before
                    // it has already thrown.
                    return null;
                case "--generate-key":
                    options[name] = null;
                    break;
                case "--host" or "--port" or "--database" or "--connection" or "--data-dir" or "--signing-key" or "--settings" or "--max-connections":
                    // The next argument is taken as the value whatever it looks like, and
                    // advancing i keeps the loop from reading it as an option.
                    options[name] = i + 1 < args.Count ? args[++i] : throw new ServerSettingsException($"{name} needs a value");
                    break;
                default:
                    throw new ServerSettingsException($"unknown option \"{name}\" (see --help)");
            }
        }

        // An option given as empty text still counts as given and hides its variable.
        string? Value(string option, string variable) => options.TryGetValue(option, out var value) ? value : environment(variable);

        var settingsFile = Value("--settings", "THRONG_SERVER_SETTINGS");
        // An empty path means no file. The folder is named here because ServerSettings itself
        // starts with an empty one.
        var settings = string.IsNullOrEmpty(settingsFile) ? new ServerSettings { DataFolder = "server-data" } : ReadFile(settingsFile);
        if (Value("--host", "THRONG_SERVER_HOST") is { } host)
        {
            settings.Host = host;
        }

        if (Value("--port", "THRONG_SERVER_PORT") is { } port)
        {
            // NumberStyles.None refuses signs, spaces and separators, so "-1" already fails to
            // parse and only the upper bound needs a test.
            settings.Port = int.TryParse(port, NumberStyles.None, CultureInfo.InvariantCulture, out var number) && number <= 65535
                ? number
                : throw new ServerSettingsException($"--port takes a whole number from 0 to 65535 (got \"{port}\")");
        }

        if (Value("--database", "THRONG_SERVER_DATABASE") is { } database)
        {
            settings.Database = database.ToLowerInvariant() switch
            {
                "sqlite" => DatabaseKind.Sqlite,
                "postgres" or "postgresql" => DatabaseKind.Postgres,
                _ => throw new ServerSettingsException($"--database takes sqlite or postgres (got \"{database}\")"),
            };
        }

        if (Value("--max-connections", "THRONG_SERVER_MAX_CONNECTIONS") is { } connections)
        {
            settings.MaxConnections = long.TryParse(connections, NumberStyles.None, CultureInfo.InvariantCulture, out var number) && number > 0
                ? number
                : throw new ServerSettingsException($"--max-connections takes a positive whole number (got \"{connections}\")");
        }

        // Only null falls through to the file's value; empty text replaces it.
        settings.ConnectionString = Value("--connection", "THRONG_SERVER_CONNECTION") ?? settings.ConnectionString;
        settings.DataFolder = Value("--data-dir", "THRONG_SERVER_DATA_DIR") ?? settings.DataFolder;
        settings.SigningKey = Value("--signing-key", "THRONG_SERVER_SIGNING_KEY") ?? settings.SigningKey;
        // The switch can only turn this on; a true from the file stays.
        settings.GenerateSigningKey |= options.ContainsKey("--generate-key");
        // Runs after the merge because values from the file have skipped the range checks above.
        SettingsCheck.Validate(settings);
        return settings;
    }

    private static ServerSettings ReadFile(string path)
    {
        try
        {
            // Deserialize returns null when the file's whole content is the JSON literal null.
            var settings = JsonSerializer.Deserialize<ServerSettings>(File.ReadAllText(path), _settingsJson)
                ?? throw new ServerSettingsException($"--settings \"{path}\" holds no settings");
            settings.DataFolder = settings.DataFolder.Length > 0 ? settings.DataFolder : "server-data";
            return settings;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or JsonException)
        {
            // A missing file also ends here, since FileNotFoundException is an IOException.
            throw new ServerSettingsException($"--settings \"{path}\" cannot be read: {exception.Message}");
        }
    }
}
