namespace Throng.Engine.UI;

/// <summary>
/// A piece of one laid-out line in one colour: characters [start, start + length) of
/// <see cref="Text.text"/>, drawn with its top-left at (x, y) in screen pixels.
/// </summary>
public readonly record struct TextRun(int start, int length, Color color, float x, float y, float width, int line);
