using System.Text.Json;

namespace Throng.Server.Tests.Fixtures;

/// <summary>Request bodies written the way the game writes them: compact, fields in the given order.</summary>
public static class Json
{
    public static string Body(params (string Name, object Value)[] fields) =>
        "{" + string.Join(",", fields.Select(field => JsonSerializer.Serialize(field.Name) + ":" + JsonSerializer.Serialize(field.Value))) + "}";
}
