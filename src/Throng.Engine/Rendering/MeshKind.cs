namespace Throng.Engine.Rendering;

/// <summary>The built-in meshes the backend knows how to draw; every renderer names one.</summary>
public enum MeshKind
{
    Box = 0,
    Figure = 1,
    Leader = 2,
    Bullet = 3,
    Quad = 4,
    Sphere = 5,
    Ground = 6,
}
