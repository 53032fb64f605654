namespace Throng.Game.Core;

/// <summary>Where a skin's preview sits in the menu's carousel: anchored position and size.</summary>
public readonly record struct SkinPreviewRect(float X, float Y, float Width, float Height);
