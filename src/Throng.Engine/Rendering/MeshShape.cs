namespace Throng.Engine.Rendering;

/// <summary>The kinds of mesh the backend can build from a <see cref="MeshDescription"/>.</summary>
public enum MeshShape
{
    Box = 0,
    Sphere = 1,

    /// <summary>A flat patch in the x–z plane, drawn a little above its height so it never fights the ground.</summary>
    Quad = 2,

    /// <summary>A flat patch in the x–z plane, drawn exactly at its height.</summary>
    Ground = 3,

    /// <summary>A body of boxes (<see cref="FigureBuild"/>) that walks in strides and can raise an arm.</summary>
    Figure = 4,
}
