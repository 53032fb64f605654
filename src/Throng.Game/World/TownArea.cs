namespace Throng.Game.World;

/// <summary>An open rectangle of the map (a plaza, the park): map point (X, Y) is its centre.</summary>
public sealed record TownArea(string Name, float X, float Y, float Width, float Depth);
