/*
 * Gathers named sections from other code and joins them into one JSON object. Build writes the
 * base keys, then runs the registered builders in the order they were added, so their values are
 * read at that moment, not at registration. The section list is static, and the reset registered
 * with StaticState empties it.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Throng.Game.Core;

namespace Throng.Game.DevTools;

/// <summary>
/// The one JSON object a run prints with --report. Subsystems add their own keys through
/// <see cref="AddSection"/>; the base keys are never renamed.
/// </summary>
public static class DiagnosticsReport
{
    private static readonly List<KeyValuePair<string, Func<JsonNode?>>> _sections = [];

    static DiagnosticsReport() => StaticState.RegisterReset(_sections.Clear);

    public static void AddSection(string key, Func<JsonNode?> build)
    {
        // Dropping the old entry keeps one builder per key; a section registered again moves to
        // the end.
        _sections.RemoveAll(s => s.Key == key);
        _sections.Add(new KeyValuePair<string, Func<JsonNode?>>(key, build));
    }

    public static JsonObject Build(int frames)
    {
        var report = new JsonObject
        {
            ["frames"] = frames,
            ["seconds"] = Math.Round(Time.time, 4),
            ["scenes"] = new JsonArray([.. SceneManager.LoadHistory.Select(n => (JsonNode)n)]),
            ["modules"] = Modules(),
        };

        foreach (var section in _sections)
        {
            // A builder that throws loses only its own section: its key holds the error text and
            // the later builders still run.
            try
            {
                report[section.Key] = section.Value();
            }
            catch (Exception exception)
            {
                report[section.Key] = $"error: {exception.Message}";
            }
        }

        return report;
    }

    public static string ToJson(JsonObject report) => report.ToJsonString(new JsonSerializerOptions { WriteIndented = false });

    private static JsonArray Modules()
    {
        var modules = new JsonArray();
        foreach (var (type, module) in App.Modules)
        {
            // A null module still gets an entry, with a null name and status 0.
            modules.Add(new JsonObject
            {
                ["interface"] = type.Name,
                ["module"] = module?.GetType().Name,
                ["status"] = module == null ? 0 : (int)module.Status,
            });
        }

        return modules;
    }
}
