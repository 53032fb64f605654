using System.Text.Json;
using Throng.Engine.Navigation;
using Throng.Engine.Rendering;
using Throng.Game.Core;
using Throng.Game.Progress;
using Throng.Game.SceneObjects;

namespace Throng.Game.World;

/// <summary>
/// Reads the skins list (Content/skins.json) into the "Skins" pack. Each skin's leader template
/// is a small object tree named after it: a posed body, the parts of its look, the pose
/// that its animator drives, and the leader with its navigation agent.
/// </summary>
public static class SkinsContent
{
    public const string ResourceName = "skins";

    /// <summary>Every leader template carries the same components, so they share one entity layout.</summary>
    public const string LeaderConversionTag = "Leader";

    public const int LeaderAvoidancePriority = 0;

    /// <summary>Registers the pack from the content file; false (with the reason) when it is missing or malformed.</summary>
    public static bool Install(out string? error)
    {
        var text = Resources.Load<TextAsset>(ResourceName);
        if (text == null)
        {
            error = $"Content/{ResourceName}.json is missing";
            return false;
        }

        try
        {
            Resources.Register(SkinsDatabase.PackResource, Parse(text.text));
            error = null;
            return true;
        }
        catch (Exception exception) when (exception is JsonException or InvalidOperationException or KeyNotFoundException or FormatException)
        {
            error = $"Content/{ResourceName}.json is malformed: {exception.Message}";
            return false;
        }
    }

    public static SkinsPack Parse(string json)
    {
        using var document = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        var skins = new List<Skin>();
        foreach (var entry in document.RootElement.GetProperty("skins").EnumerateArray())
        {
            var name = entry.GetProperty("name").GetString() ?? "";
            skins.Add(new Skin(
                name,
                OptionalString(entry, "sound"),
                LeaderTemplate(name, SkinLook.Parse(entry)),
                OptionalString(entry, "preview"),
                PreviewRect(entry),
                OptionalString(entry, "miniIcon")));
        }

        return new SkinsPack([.. skins]);
    }

    private static string? OptionalString(JsonElement entry, string property) =>
        entry.TryGetProperty(property, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    private static SkinPreviewRect PreviewRect(JsonElement entry)
    {
        if (!entry.TryGetProperty("previewRect", out var rect))
        {
            return default;
        }

        if (rect.GetArrayLength() != 4)
        {
            throw new FormatException("previewRect takes four numbers: x, y, width, height");
        }

        return new SkinPreviewRect(rect[0].GetSingle(), rect[1].GetSingle(), rect[2].GetSingle(), rect[3].GetSingle());
    }

    private static Prefab LeaderTemplate(string skinName, SkinLook look) => new($"Leader_{skinName}", () =>
    {
        var root = new GameObject(skinName);
        root.AddComponent<Animator>();
        var body = new GameObject("Body");
        body.transform.SetParent(root.transform, worldPositionStays: false);
        new GameObject("Head").transform.SetParent(root.transform, worldPositionStays: false);
        look.Dress(body);
        AddLeader(root, LeadersContent.Settings);

        // Last, so it finds the body the look just dressed.
        root.AddComponent<LeaderPose>();
        return root;
    });

    /// <summary>What makes the figure a leader: its agent, its twin entity and the leader itself.</summary>
    private static void AddLeader(GameObject root, LeaderSettings settings)
    {
        var agent = root.AddComponent<NavMeshAgent>();
        agent.speed = settings.Speed;
        agent.acceleration = settings.Acceleration;
        agent.angularSpeed = settings.AngularSpeed;
        agent.stoppingDistance = settings.StoppingDistance;
        agent.radius = settings.Radius;

        // Its own units make way for the leader and never shove it off its line.
        agent.avoidancePriority = LeaderAvoidancePriority;

        root.AddComponent<FastConvertToEntity>().ConversionTag = LeaderConversionTag;
        var leader = root.AddComponent<Player3D_navMesh>();
        leader.BaseSpeed = settings.Speed;
        leader.ColliderRadius = settings.RecruitRadius;
    }
}
