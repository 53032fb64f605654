namespace Throng.Engine.Rendering;

/// <summary>A posed figure (a leader's skin); the backend poses it from the object's animator.</summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    public SkinnedMeshRenderer() => mesh = MeshKind.Leader;
}
