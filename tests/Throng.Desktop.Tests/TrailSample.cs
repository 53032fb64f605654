namespace Throng.Desktop.Tests;

/// <summary>Where on a picture a bullet's trail should be, two places beside it, and the colour the trail is drawn in.</summary>
public readonly record struct TrailSample((int X, int Y) On, (int X, int Y) Left, (int X, int Y) Right, Color Colour);
