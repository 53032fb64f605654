using System.Numerics;
using Throng.Engine.Rendering;

namespace Throng.Game.World;

/// <summary>
/// The game's own meshes: the crowd unit, the leader (the same build, nearly twice as tall,
/// with a shooting arm) and the bullet, plus the plain shapes skins may use for their parts.
/// </summary>
public static class GameMeshes
{
    private const float MaxSwingDegrees = 32f;
    private const float RaisedArmDegrees = 90f;

    // A figure one unit tall facing +z: two legs, body, head and two arms; the right arm shoots.
    private static readonly FigurePart[] _body =
    [
        new(new Vector3(-0.09f, 0.46f, 0f), new Vector3(0.07f, 0.23f, 0.08f), Hangs: true, Swing: 1f),
        new(new Vector3(0.09f, 0.46f, 0f), new Vector3(0.07f, 0.23f, 0.08f), Hangs: true, Swing: -1f),
        new(new Vector3(0f, 0.63f, 0f), new Vector3(0.16f, 0.18f, 0.1f)),
        new(new Vector3(0f, 0.92f, 0f), new Vector3(0.1f, 0.1f, 0.1f)),
        new(new Vector3(-0.215f, 0.79f, 0f), new Vector3(0.05f, 0.18f, 0.06f), Hangs: true, Swing: -1f),
        new(new Vector3(0.215f, 0.79f, 0f), new Vector3(0.05f, 0.18f, 0.06f), Hangs: true, Swing: 1f, Raises: true),
    ];

    private static readonly MeshDescription[] _partShapes = [MeshDescription.Box, MeshDescription.Sphere];

    /// <summary>The crowd unit never shoots, so its arm has no raised build.</summary>
    public static readonly MeshDescription Unit = new(
        "Unit",
        new FigureBuild(Array.ConvertAll(_body, part => part with { Raises = false }), 1f, MaxSwingDegrees, RaisedArmDegrees, 0.75f),
        new Bounds(new Vector3(0f, 0.5f, 0f), new Vector3(0.25f, 0.5f, 0.25f)));

    public static readonly MeshDescription Leader = new(
        "Leader",
        new FigureBuild(_body, 1.9f, MaxSwingDegrees, RaisedArmDegrees, 1.3f),
        new Bounds(new Vector3(0f, 1f, 0f), new Vector3(0.4f, 1f, 0.4f)));

    public static readonly MeshDescription Bullet = new("Bullet", MeshShape.Box, new Vector3(0.2f, 0.2f, 0.4f));

    /// <summary>The shape a skin's part names ("Box", "Sphere").</summary>
    public static bool TryFindPartShape(string name, out MeshDescription mesh)
    {
        foreach (var shape in _partShapes)
        {
            if (string.Equals(shape.Name, name, StringComparison.Ordinal))
            {
                mesh = shape;
                return true;
            }
        }

        mesh = MeshDescription.Box;
        return false;
    }
}
