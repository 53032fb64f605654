namespace Throng.Engine.Rendering;

/// <summary>A rigid mesh: boxes, houses, bullets, the ground.</summary>
public sealed class MeshRenderer : Renderer
{
}
