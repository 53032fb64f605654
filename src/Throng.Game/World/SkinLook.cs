using System.Numerics;
using System.Text.Json;
using Throng.Engine.Rendering;

namespace Throng.Game.World;

/// <summary>
/// What a skin's leader looks like, read from the skin's "look" in skins.json: the body's
/// proportions and a few coloured parts (hat, cape, helmet) placed on a leader two units tall.
/// The body is left untinted so the team's colour can go on it.
/// </summary>
public sealed record SkinLook(Vector3 Body, SkinLookPart[] Parts)
{
    public const string PartShader = "Lit";

    public static readonly SkinLook Plain = new(Vector3.One, []);

    public static SkinLook Parse(JsonElement entry)
    {
        if (!entry.TryGetProperty("look", out var look))
        {
            return Plain;
        }

        var body = look.TryGetProperty("body", out var b) ? ReadVector(b) : Vector3.One;
        var parts = new List<SkinLookPart>();
        if (look.TryGetProperty("parts", out var list))
        {
            foreach (var part in list.EnumerateArray())
            {
                var color = part.GetProperty("color").GetString() ?? "";
                if (!Color.TryParseHtml(color, out var parsed))
                {
                    throw new FormatException($"\"{color}\" is not a colour");
                }

                var mesh = part.GetProperty("mesh").GetString() ?? "";
                if (!GameMeshes.TryFindPartShape(mesh, out var kind))
                {
                    throw new FormatException($"\"{mesh}\" is not a mesh");
                }

                parts.Add(new SkinLookPart(
                    part.GetProperty("name").GetString() ?? "Part",
                    kind,
                    ReadVector(part.GetProperty("at")),
                    ReadVector(part.GetProperty("size")),
                    parsed));
            }
        }

        return new SkinLook(body, [.. parts]);
    }

    /// <summary>Gives <paramref name="body"/> the posed renderer, its proportions and the parts.</summary>
    public void Dress(GameObject body)
    {
        body.AddComponent<SkinnedMeshRenderer>().mesh = GameMeshes.Leader;
        body.transform.localScale = Body;
        foreach (var part in Parts)
        {
            // Under the body, a part's place follows the body's proportions; its size stays its own.
            var child = new GameObject(part.Name);
            child.transform.SetParent(body.transform, worldPositionStays: false);
            child.transform.localPosition = part.At;
            child.transform.localScale = part.Size / Body;
            var renderer = child.AddComponent<MeshRenderer>();
            renderer.mesh = part.Mesh;
            renderer.sharedMaterial = new Material(Shader.Find(PartShader), part.Name) { color = part.Color };
        }
    }

    private static Vector3 ReadVector(JsonElement array) =>
        array.GetArrayLength() == 3
            ? new Vector3(array[0].GetSingle(), array[1].GetSingle(), array[2].GetSingle())
            : throw new FormatException("a vector takes three numbers: x, y, z");
}
