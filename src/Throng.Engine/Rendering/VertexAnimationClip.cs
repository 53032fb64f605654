namespace Throng.Engine.Rendering;

/// <summary>
/// One baked motion of a figure (idle, run): its name, length in seconds, whether it repeats,
/// and whether it is a still one (an idle) that stands the figure straight.
/// </summary>
public sealed record VertexAnimationClip(string name, float length, bool loop = true, bool still = false);
