using System.Numerics;
using Raylib_cs;
using Throng.Engine.Rendering;

namespace Throng.Engine.Desktop;

/// <summary>Keyboard and mouse for the developer camera: WASD or arrows pan, the wheel zooms, a right drag turns.</summary>
internal static class FreeCameraControls
{
    private const float WheelStep = 4f;
    private const float DragDegreesPerPixel = 0.25f;

    public static void Feed(Rendering.Camera? camera)
    {
        var free = camera?.GetComponent<FreeCamera>();
        if (free == null)
        {
            return;
        }

        var pan = new Vector2(Axis(KeyboardKey.D, KeyboardKey.Right, KeyboardKey.A, KeyboardKey.Left), Axis(KeyboardKey.W, KeyboardKey.Up, KeyboardKey.S, KeyboardKey.Down));
        var zoom = Math.Clamp(Raylib.GetMouseWheelMove() * WheelStep, -WheelStep, WheelStep);
        var turn = 0f;
        if (Raylib.IsMouseButtonDown(MouseButton.Right))
        {
            // The camera turns by speed times frame length; convert the drag into that speed.
            var dt = Math.Max(Raylib.GetFrameTime(), 1e-3f);
            turn = Raylib.GetMouseDelta().X * DragDegreesPerPixel / (free.turnSpeed * dt);
        }

        free.input = new FreeCameraInput(pan, zoom, turn);
    }

    private static float Axis(KeyboardKey plus, KeyboardKey plusAlt, KeyboardKey minus, KeyboardKey minusAlt) =>
        (Raylib.IsKeyDown(plus) || Raylib.IsKeyDown(plusAlt) ? 1f : 0f) - (Raylib.IsKeyDown(minus) || Raylib.IsKeyDown(minusAlt) ? 1f : 0f);
}
