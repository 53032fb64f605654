/*
 * Redraws the registered particle bursts, trails and lines as immediate-mode geometry. Draw
 * brackets the work between two batch flushes with culling and depth writes off, then restores
 * both. Particles go out as cubes, while DrawTrail and DrawLine cut their point lists into
 * segments for Ribbon, which builds flat strips turned to the eye. No state is kept between calls.
 */
using System.Numerics;
using Raylib_cs;
using Throng.Engine.Rendering;
using EngineColor = Throng.Engine.Maths.Color;

namespace Throng.Engine.Desktop;

/// <summary>
/// Particles, bullet trails and lines, in raylib's immediate batch: they change every frame
/// and come in many colours, so there is nothing to gain from meshes. One batch is one draw call.
/// </summary>
internal sealed class EffectsDrawer
{
    /// <summary>Draws every effect; returns the draw calls (0 when there was nothing to draw).</summary>
    public int Draw(Vector3 eye)
    {
        var drawn = false;
        // Render state changes at once but vertices wait in the batch, so pending geometry is
        // flushed before culling and depth writes go off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        foreach (var burst in RendererRegistry.particleBursts)
        {
            foreach (ref readonly var p in burst.particles)
            {
                // Size falls only to half while alpha falls to zero: size 0.2 at age 0.5 gives
                // 0.15 at half opacity.
                var size = p.size * (1f - (0.5f * p.normalizedAge));
                Raylib.DrawCube(p.position, size, size, size, ToRaylib(p.color, 1f - p.normalizedAge));
                drawn = true;
            }
        }

        foreach (var trail in RendererRegistry.trails)
        {
            drawn |= DrawTrail(trail, eye);
        }

        foreach (var line in RendererRegistry.lines)
        {
            drawn |= DrawLine(line, eye);
        }

        // Flushes the effects while their state still holds; restoring first would draw them with
        // culling and depth writes on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        return drawn ? 1 : 0;
    }

    private static bool DrawTrail(TrailRenderer trail, Vector3 eye)
    {
        var count = trail.positionCount;
        // One point makes no segment, and count - 1 below would divide by zero.
        if (count < 2)
        {
            return false;
        }

        for (var i = 1; i < count; i++)
        {
            // Oldest point first: the tail end is thin and faded, the head end full.
            var t0 = (i - 1) / (float)(count - 1);
            var t1 = i / (float)(count - 1);
            Ribbon(
                trail.GetPosition(i - 1), trail.GetPosition(i), eye,
                float.Lerp(trail.endWidth, trail.startWidth, t0), float.Lerp(trail.endWidth, trail.startWidth, t1),
                EngineColor.Lerp(trail.endColor, trail.startColor, t0), EngineColor.Lerp(trail.endColor, trail.startColor, t1));
        }

        return true;
    }

    private static bool DrawLine(LineRenderer line, Vector3 eye)
    {
        var count = line.positionCount;
        if (count < 2)
        {
            return false;
        }

        for (var i = 1; i < count; i++)
        {
            // Point 0 takes the start values here, the reverse of a trail. With five points the
            // first segment spans 0 to 0.25, and neighbours share t where they meet.
            var t0 = (i - 1) / (float)(count - 1);
            var t1 = i / (float)(count - 1);
            Ribbon(
                line.GetWorldPosition(i - 1), line.GetWorldPosition(i), eye,
                float.Lerp(line.startWidth, line.endWidth, t0), float.Lerp(line.startWidth, line.endWidth, t1),
                EngineColor.Lerp(line.startColor, line.endColor, t0), EngineColor.Lerp(line.startColor, line.endColor, t1));
        }

        return true;
    }

    /// <summary>A strip from <paramref name="a"/> to <paramref name="b"/> turned to face the eye.</summary>
    private static void Ribbon(Vector3 a, Vector3 b, Vector3 eye, float widthA, float widthB, EngineColor colorA, EngineColor colorB)
    {
        var along = b - a;
        var side = Vector3.Cross(along, eye - a);
        // The cross product vanishes when the points coincide or the eye lies on their line;
        // normalising it would give NaN corners.
        if (side.LengthSquared() < 1e-10f)
        {
            return;
        }

        // Half a unit to each side makes the strip exactly its width across.
        side = Vector3.Normalize(side) * 0.5f;
        var a0 = a - (side * widthA);
        var a1 = a + (side * widthA);
        var b0 = b - (side * widthB);
        var b1 = b + (side * widthB);
        // Seen from the eye these corners run clockwise, so the strip relies on Draw having
        // disabled culling.
        Rlgl.Begin((int)DrawMode.Triangles);
        Vertex(a0, colorA);
        Vertex(b0, colorB);
        Vertex(b1, colorB);
        Vertex(a0, colorA);
        Vertex(b1, colorB);
        Vertex(a1, colorA);
        Rlgl.End();
    }

    private static void Vertex(Vector3 p, EngineColor c)
    {
        var color = ToRaylib(c, 1f);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>
    /// Fade scales alpha only. Clamping keeps the byte casts in range, and fractions are cut: 0.5
    /// becomes 127.
    /// </summary>
    private static Raylib_cs.Color ToRaylib(EngineColor c, float fade) =>
        new((byte)(Math.Clamp(c.r, 0f, 1f) * 255f), (byte)(Math.Clamp(c.g, 0f, 1f) * 255f), (byte)(Math.Clamp(c.b, 0f, 1f) * 255f), (byte)(Math.Clamp(c.a * fade, 0f, 1f) * 255f));
}
