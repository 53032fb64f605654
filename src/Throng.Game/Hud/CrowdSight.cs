using System.Numerics;

namespace Throng.Game.Hud;

/// <summary>
/// A house as the sight test sees it: an upright box standing on the ground, turned about its
/// centre so that its width runs along (RightX, 0, RightZ).
/// </summary>
public readonly record struct HouseBox(float X, float Z, float HalfWidth, float HalfDepth, float Height, float RightX, float RightZ)
{
    /// <summary>From a house's centre, size and turn about the vertical, as its transform holds them.</summary>
    public static HouseBox Of(Vector3 centre, Vector3 size, Quaternion rotation)
    {
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        return new HouseBox(centre.X, centre.Z, size.X * 0.5f, size.Z * 0.5f, size.Y, right.X, right.Z);
    }
}

/// <summary>
/// Whether a point can be seen from the camera past the houses, as the house shader draws them:
/// a house hides the point when the line to the camera crosses its camera-side face where the
/// shader leaves it at least half opaque.
/// </summary>
public static class CrowdSight
{
    /// <summary>Opacity at or above which a house face hides what is behind it.</summary>
    public const float OpaqueAlpha = 0.5f;

    /// <summary>The house shader's opacity at world depth <paramref name="z"/>; keep in step with the shader.</summary>
    public static float HouseAlpha(float z, float playerZ, float force, float alphaForce)
    {
        var ahead = playerZ - z;
        var inBand = Math.Clamp(ahead, 0f, 1f) * Math.Clamp(force - ahead, 0f, 1f);
        return 1f - (Math.Clamp(alphaForce, 0f, 1f) * inBand);
    }

    public static bool Hidden(Vector3 point, Vector3 camera, ReadOnlySpan<HouseBox> houses, float playerZ, float force, float alphaForce)
    {
        foreach (ref readonly var house in houses)
        {
            if (CameraSideCrossing(point, camera, house) is { } t)
            {
                var z = point.Z + ((camera.Z - point.Z) * t);
                if (HouseAlpha(z, playerZ, force, alphaForce) >= OpaqueAlpha)
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>
    /// Where along the segment from the point (0) to the camera (1) it leaves the house, or null
    /// when it misses it. A point inside a house counts as behind its wall.
    /// </summary>
    public static float? CameraSideCrossing(Vector3 point, Vector3 camera, in HouseBox house)
    {
        // Into the house's own frame, where it is the box [-hw, hw] x [0, h] x [-hd, hd].
        var (px, pz) = Local(point.X - house.X, point.Z - house.Z, house);
        var (cx, cz) = Local(camera.X - house.X, camera.Z - house.Z, house);
        float enter = 0f, leave = 1f;
        if (!Slab(px, cx - px, house.HalfWidth, ref enter, ref leave)
            || !Slab(pz, cz - pz, house.HalfDepth, ref enter, ref leave)
            || !Slab(point.Y - (house.Height * 0.5f), camera.Y - point.Y, house.Height * 0.5f, ref enter, ref leave))
        {
            return null;
        }

        return leave;
    }

    // Along the house's width axis and along its depth axis, a quarter turn from it.
    private static (float X, float Z) Local(float x, float z, in HouseBox house) =>
        ((x * house.RightX) + (z * house.RightZ), (z * house.RightX) - (x * house.RightZ));

    private static bool Slab(float start, float delta, float half, ref float enter, ref float leave)
    {
        if (MathF.Abs(delta) < 1e-6f)
        {
            return MathF.Abs(start) <= half;
        }

        var t0 = (-half - start) / delta;
        var t1 = (half - start) / delta;
        if (t0 > t1)
        {
            (t0, t1) = (t1, t0);
        }

        enter = MathF.Max(enter, t0);
        leave = MathF.Min(leave, t1);
        return enter <= leave;
    }
}
