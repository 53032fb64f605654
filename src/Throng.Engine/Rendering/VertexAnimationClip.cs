namespace Throng.Engine.Rendering;

/// <summary>One baked motion of a figure (idle, run): its name, length in seconds and whether it repeats.</summary>
public sealed record VertexAnimationClip(string name, float length, bool loop = true);
