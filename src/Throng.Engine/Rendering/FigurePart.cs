using System.Numerics;

namespace Throng.Engine.Rendering;

/// <summary>
/// One box of a figure, of half size <see cref="Half"/>. A rigid part is centred on
/// <see cref="At"/>; a hanging part (a limb) hangs from it and swings with the stride,
/// forward for a positive <see cref="Swing"/> and back for a negative one. A part that
/// <see cref="Raises"/> goes up when the figure's pose raises its arm.
/// </summary>
public readonly record struct FigurePart(Vector3 At, Vector3 Half, bool Hangs = false, float Swing = 0f, bool Raises = false);
