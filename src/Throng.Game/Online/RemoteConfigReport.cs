using System.Text.Json.Nodes;
using Throng.Engine.Platform;

namespace Throng.Game.Online;

/// <summary>The remote values as reads answer them, each with where it came from: "default", "kept" or "fetched".</summary>
public static class RemoteConfigReport
{
    public static JsonObject Build(RemoteConfigClient client)
    {
        var values = new JsonObject();
        foreach (var entry in client.Report())
        {
            values[entry.Key] = new JsonObject
            {
                ["value"] = entry.Value,
                ["source"] = entry.Source.ToString().ToLowerInvariant(),
            };
        }

        return values;
    }
}
