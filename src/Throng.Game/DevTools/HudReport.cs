using System.Text.Json.Nodes;
using Throng.Engine.Rendering;
using Throng.Engine.UI;
using Throng.Game.Core;
using Throng.Game.Hud;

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
                    ["score"] = line.ShownScore,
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
        var scores = EngineObject.FindObjectOfType<Score>();
        var ammo = EngineObject.FindObjectOfType<ImageAmmo>();
        return new JsonObject
        {
            ["lines"] = lines,
            ["markers"] = markers,
            ["clock"] = timer == null ? null : new JsonObject { ["text"] = timer.GetComponent<Text>()?.text, ["rect"] = Rect(timer) },
            ["ammo"] = ammo == null ? null : new JsonObject { ["count"] = ammo.Count, ["rect"] = Rect(ammo) },
            ["scores"] = scores == null ? null : new JsonObject { ["rect"] = Rect(scores) },
            ["paused"] = EngineObject.FindObjectOfType<PauseMenu>()?.IsPaused ?? false,
            ["mainCrowd"] = MainCrowd(players),
            ["crowds"] = Crowds(players),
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

        var (box, _) = OnScreen(leader, camera, onlyInside: false);
        return new JsonObject
        {
            ["size"] = leader.TeamSize,
            ["unitColor"] = Hex(leader.Team.UnitColor),
            ["box"] = box,
        };
    }

    /// <summary>
    /// Every leader's crowd as far as it is inside the picture: how many of its units are there and
    /// the box around them, so a screenshot can be searched for each crowd in its colour.
    /// </summary>
    private static JsonArray Crowds(IPlayerSystem? players)
    {
        var crowds = new JsonArray();
        var camera = Camera.main;
        if (players == null || camera == null)
        {
            return crowds;
        }

        foreach (var leader in players.GetPlayers())
        {
            var (box, count) = OnScreen(leader, camera, onlyInside: true);
            crowds.Add(new JsonObject
            {
                ["team"] = leader.Team.Name,
                ["unitColor"] = Hex(leader.Team.UnitColor),
                ["size"] = leader.TeamSize,
                ["onScreen"] = count,
                ["box"] = box,
            });
        }

        return crowds;
    }

    /// <summary>
    /// The box (pixels, y down) around the leader's units in front of the camera, and how many
    /// they are; <paramref name="onlyInside"/> leaves out those beyond the picture's edges.
    /// </summary>
    private static (JsonArray? Box, int Count) OnScreen(IPlayerController leader, Camera camera, bool onlyInside)
    {
        var count = 0;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var unit in leader.GetUnits())
        {
            if (unit is not Component component)
            {
                continue;
            }

            var screen = camera.WorldToScreenPoint(component.transform.position);
            var y = Screen.height - screen.Y;
            if (screen.Z <= 0f || (onlyInside && (screen.X < 0f || y < 0f || screen.X >= Screen.width || y >= Screen.height)))
            {
                continue;
            }

            minX = MathF.Min(minX, screen.X);
            maxX = MathF.Max(maxX, screen.X);
            minY = MathF.Min(minY, y);
            maxY = MathF.Max(maxY, y);
            count++;
        }

        return (minX > maxX ? null : new JsonArray(minX, minY, maxX - minX, maxY - minY), count);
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
