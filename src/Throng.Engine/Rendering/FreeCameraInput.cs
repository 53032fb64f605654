using System.Numerics;

namespace Throng.Engine.Rendering;

/// <summary>
/// What the developer camera is asked to do this frame, each axis in -1..1. Whoever reads the
/// keyboard fills it in; the camera never reads devices itself.
/// </summary>
/// <param name="pan">x moves right, y moves forward, both over the ground.</param>
/// <param name="zoom">Positive moves along the view towards the ground.</param>
/// <param name="turn">Positive turns the view to the right about the vertical.</param>
public readonly record struct FreeCameraInput(Vector2 pan, float zoom, float turn);
