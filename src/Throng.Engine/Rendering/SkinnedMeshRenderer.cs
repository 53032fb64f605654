namespace Throng.Engine.Rendering;

/// <summary>A posed figure: the game sets its <see cref="pose"/> each frame and the backend draws that pose.</summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    public FigurePose pose { get; set; }
}
