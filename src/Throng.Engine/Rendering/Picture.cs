namespace Throng.Engine.Rendering;

/// <summary>A named picture the interface can show: its size, and whether it is a drawn image or a plain placeholder.</summary>
public readonly record struct Picture(string Name, int Width, int Height, bool IsPlaceholder);
