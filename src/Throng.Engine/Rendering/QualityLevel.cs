namespace Throng.Engine.Rendering;

/// <summary>One rendering configuration the settings view can pick; the backend reads the active one.</summary>
/// <param name="renderScale">Fraction of the window's resolution drawn at, then scaled up.</param>
/// <param name="drawDistance">Far limit in world units for scene objects.</param>
public sealed record QualityLevel(string name, bool shadows, int antiAliasing, float renderScale, float drawDistance);
