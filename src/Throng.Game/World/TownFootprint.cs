namespace Throng.Game.World;

/// <summary>
/// Something standing on the map: a rectangle centred on map point (X, Y), Width along x and
/// Depth along the map's y (world z) before turning by Angle degrees, and Height tall.
/// </summary>
public sealed record TownFootprint(float X, float Y, float Width, float Depth, float Angle, float Height);
