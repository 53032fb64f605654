using System.Text.Json.Nodes;
using Throng.Game.Combat.Bullets;

namespace Throng.Game.DevTools;

/// <summary>The run's shooting for the run report: bullets fired, and how their flights ended.</summary>
public static class CombatReport
{
    public const string Section = "combat";

    public static JsonNode Build() => new JsonObject
    {
        ["shots"] = Bullet.Launched,
        ["hits"] = Bullet.Hits,
        ["outOfRange"] = Bullet.OutOfRange,
        ["inFlight"] = Bullet.Launched - Bullet.Hits - Bullet.OutOfRange,
    };
}
