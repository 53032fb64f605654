using System.Text.Json;
using Throng.Game.Content;
using Throng.Game.Core;

namespace Throng.Game.World;

/// <summary>Reads the teams and the neutral grey (Content/teams.json).</summary>
public static class TeamsContent
{
    public const string ResourceName = "teams";
    public const string PackResource = "Teams";

    /// <summary>The installed teams; read from the file on first use outside the game's start-up.</summary>
    public static TeamsPack Pack => ContentFile.Get(ResourceName, PackResource, Parse, nameof(TeamsContent));

    /// <summary>Registers the teams from the content file; false (logged, with the reason) when it is missing or malformed.</summary>
    public static bool Install(out string? error) => ContentFile.Install(ResourceName, PackResource, Parse, nameof(TeamsContent), out error);

    public static TeamsPack Parse(string json)
    {
        using var document = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        var root = document.RootElement;
        var teams = new List<Team>();
        foreach (var entry in root.GetProperty("teams").EnumerateArray())
        {
            var name = entry.GetProperty("name").GetString();
            if (string.IsNullOrWhiteSpace(name))
            {
                throw new FormatException("a team has no name");
            }

            if (teams.Exists(team => team.Name == name))
            {
                throw new FormatException($"two teams are called \"{name}\"");
            }

            teams.Add(new Team(name, ReadColor(entry, "playerColor"), ReadColor(entry, "unitColor")));
        }

        return teams.Count == 0 ? throw new FormatException("there are no teams") : new TeamsPack(ReadColor(root, "neutral"), [.. teams]);
    }

    private static Color ReadColor(JsonElement element, string property)
    {
        var text = element.GetProperty(property).GetString() ?? "";
        return Color.TryParseHtml(text, out var color) ? color : throw new FormatException($"{property} \"{text}\" is not a colour");
    }
}
