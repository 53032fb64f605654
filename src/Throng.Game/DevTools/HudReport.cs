using System.Text.Json.Nodes;
using Throng.Engine.Rendering;
using Throng.Engine.UI;
using Throng.Game.Core;
using Throng.Game.Hud;
using Throng.Game.World;

namespace Throng.Game.DevTools;

/// <summary>
/// What the in-match interface shows at the end of a run, with each part's place on screen in
/// pixels (y down), so a test can look for it in a screenshot of the same frame.
/// </summary>
public static class HudReport
{
    public const string Section = "hud";

    public static void AddTo() => DiagnosticsReport.AddSection(Section, Build);

    public static JsonNode? Build()
    {
        var hud = EngineObject.FindObjectOfType<GameScore>();
        if (hud == null)
        {
            return null;
        }

        var players = App.GetModule<IPlayerSystem>();
        var lines = new JsonArray();
        foreach (var line in hud.gameObject.GetComponentsInChildren<ScoreLine>(false))
        {
            if (line.Player is { } player)
            {
                lines.Add(new JsonObject
                {
                    ["team"] = player.Team.Name,
                    ["color"] = Hex(player.Team.PlayerColor),
                    ["score"] = player.Score,
                    ["main"] = player.Team.Name == players?.PlayerTeam,
                    ["rect"] = Rect(line),
                });
            }
        }

        var markers = new JsonArray();
        foreach (var marker in EngineObject.FindObjectsOfType<PlayerTarget>())
        {
            if (marker.Player is { } player)
            {
                markers.Add(new JsonObject
                {
                    ["team"] = player.Team.Name,
                    ["color"] = Hex(player.Team.PlayerColor),
                    ["angle"] = marker.Angle,
                    ["onEdge"] = marker.OnEdge,
                    ["rect"] = Rect(marker),
                });
            }
        }

        var timer = EngineObject.FindObjectOfType<Throng.Game.Hud.Timer>();
        var ammo = EngineObject.FindObjectOfType<ImageAmmo>();
        return new JsonObject
        {
            ["lines"] = lines,
            ["markers"] = markers,
            ["clock"] = timer == null ? null : new JsonObject { ["text"] = timer.GetComponent<Text>()?.text, ["rect"] = Rect(timer) },
            ["ammo"] = ammo == null ? null : new JsonObject { ["count"] = ammo.Count, ["rect"] = Rect(ammo) },
            ["paused"] = EngineObject.FindObjectOfType<PauseMenu>()?.IsPaused ?? false,
            ["mainCrowd"] = MainCrowd(players),
            ["houseForce"] = Shader.GetGlobalFloat(PlayerVisible.HouseForce),
            ["houseAlphaForce"] = Shader.GetGlobalFloat(PlayerVisible.HouseAlphaForce),
        };
    }

    /// <summary>The main player's crowd and the screen box (pixels, y down) around the units in front of the camera.</summary>
    private static JsonObject? MainCrowd(IPlayerSystem? players)
    {
        var leader = players?.PlayerTeam is { } team ? players.GetPlayer(team) : null;
        var camera = Camera.main;
        if (leader == null || camera == null)
        {
            return null;
        }

        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var unit in leader.GetUnits())
        {
            if (unit is not Component component)
            {
                continue;
            }

            var screen = camera.WorldToScreenPoint(component.transform.position);
            if (screen.Z <= 0f)
            {
                continue;
            }

            var y = Screen.height - screen.Y;
            minX = MathF.Min(minX, screen.X);
            maxX = MathF.Max(maxX, screen.X);
            minY = MathF.Min(minY, y);
            maxY = MathF.Max(maxY, y);
        }

        return new JsonObject
        {
            ["size"] = leader.TeamSize,
            ["unitColor"] = Hex(leader.Team.UnitColor),
            ["box"] = minX > maxX ? null : new JsonArray(minX, minY, maxX - minX, maxY - minY),
        };
    }

    private static string Hex(Color color) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"#{Byte(color.r):X2}{Byte(color.g):X2}{Byte(color.b):X2}");

    private static int Byte(float channel) => (int)MathF.Round(Mathf.Clamp01(channel) * 255f);

    private static JsonArray Rect(Component component)
    {
        var rect = component.GetComponent<RectTransform>()?.rect ?? default;
        return [rect.x, rect.y, rect.width, rect.height];
    }
}
