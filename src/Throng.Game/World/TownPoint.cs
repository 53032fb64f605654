namespace Throng.Game.World;

/// <summary>A map point: world (X, 0, Y).</summary>
public sealed record TownPoint(float X, float Y);
