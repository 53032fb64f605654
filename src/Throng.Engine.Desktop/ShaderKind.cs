namespace Throng.Engine.Desktop;

/// <summary>Which of the backend's shaders draws a batch.</summary>
internal enum ShaderKind
{
    Lit = 0,
    House = 1,
    Shadow = 2,
}
