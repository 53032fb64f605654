namespace Throng.Engine.UI;

/// <summary>A stretch of a text's source string in one colour, with the markup already cut out.</summary>
public readonly record struct TextSpan(int start, int length, Color color);
