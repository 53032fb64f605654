namespace Throng.Engine.Rendering;

/// <summary>What a named material or block value holds.</summary>
public enum ShaderPropertyKind : byte
{
    Float = 0,
    Color = 1,
    Vector = 2,
    Texture = 3,
}
