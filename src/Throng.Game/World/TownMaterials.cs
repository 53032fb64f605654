/*
 * Creates five materials in the constructor, each through Make, which looks up a shader by name
 * and sets a colour. Houses have their own shader, and the other surfaces use the lit one.
 * TownBuilder assigns these instances as shared materials, so recolouring one changes every object
 * drawn with it.
 */
using Throng.Engine.Rendering;

namespace Throng.Game.World;

/// <summary>The shared looks of the town: one material per kind of surface, made once per build.</summary>
public sealed class TownMaterials
{
    public const string HouseShader = "House";
    public const string LitShader = "Lit";

    public TownMaterials()
    {
        Ground = Make("Street", LitShader, new Color(0.36f, 0.37f, 0.40f));
        Plaza = Make("Plaza", LitShader, new Color(0.78f, 0.72f, 0.60f));
        Park = Make("Park", LitShader, new Color(0.34f, 0.62f, 0.30f));
        House = Make("House", HouseShader, new Color(0.86f, 0.80f, 0.72f));
        Prop = Make("Prop", LitShader, new Color(0.26f, 0.48f, 0.26f));
    }

    public Material Ground { get; }

    public Material Plaza { get; }

    public Material Park { get; }

    public Material House { get; }

    public Material Prop { get; }

    private static Material Make(string name, string shader, Color color) => new(Shader.Find(shader), name) { color = color };
}
