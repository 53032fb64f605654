namespace Throng.Engine.Rendering;

/// <summary>
/// How a figure mesh is put together: its parts at unit scale, the scale it is built at, how
/// far a limb swings at full stride, how far a raised part goes up, and the width of the soft
/// shadow under it.
/// </summary>
public sealed record FigureBuild(FigurePart[] Parts, float Scale, float MaxSwingDegrees, float RaisedDegrees, float ShadowSize)
{
    /// <summary>True when some part can be raised, so the figure needs its raised poses too.</summary>
    public bool HasRaisedPose { get; } = Array.Exists(Parts, part => part.Raises);
}
