using System.Numerics;
using Throng.Engine.Rendering;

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
/// The global values the house shader fades by: the leader's depth, the band's reach in front
/// of the crowd and how much fades, and the crowd's extent about the leader.
/// </summary>
public readonly record struct HouseFade(float PlayerZ, float Force, float AlphaForce, float CrowdBack = 0f, float CrowdFront = 0f, float CrowdCentreX = 0f, float CrowdHalfWidth = 0f)
{
    public static HouseFade FromGlobals() => new(
        Shader.GetGlobalFloat(PlayerVisible.PlayerPositionZ),
        Shader.GetGlobalFloat(PlayerVisible.HouseForce),
        Shader.GetGlobalFloat(PlayerVisible.HouseAlphaForce),
        Shader.GetGlobalFloat(PlayerVisible.CrowdBack),
        Shader.GetGlobalFloat(PlayerVisible.CrowdFront),
        Shader.GetGlobalFloat(PlayerVisible.CrowdCentreX),
        Shader.GetGlobalFloat(PlayerVisible.CrowdHalfWidth));
}

/// <summary>
/// Whether a point can be seen from the camera past the houses, as the house shader draws them:
/// a house hides the point when the line to the camera goes through one of its walls or its roof
/// where the shader leaves it at least half opaque. A camera inside a tall house sees the crowd
/// through the house's far wall, so that wall is the one that counts.
/// </summary>
public static class CrowdSight
{
    /// <summary>Opacity at or above which a house face hides what is behind it.</summary>
    public const float OpaqueAlpha = 0.5f;

    /// <summary>The house shader's opacity at a point of a house; keep in step with the shader.</summary>
    public static float HouseAlpha(Vector3 at, in HouseFade fade)
    {
        var ahead = fade.PlayerZ - at.Z;
        var inBand = Math.Clamp(ahead + fade.CrowdBack + 1f, 0f, 1f) * Math.Clamp(fade.CrowdFront + fade.Force - ahead, 0f, 1f);
        if (fade.CrowdHalfWidth > 0f)
        {
            inBand *= Math.Clamp(fade.CrowdHalfWidth + 2f - MathF.Abs(at.X - fade.CrowdCentreX), 0f, 1f);
        }

        return 1f - (Math.Clamp(fade.AlphaForce, 0f, 1f) * inBand);
    }

    public static bool Hidden(Vector3 point, Vector3 camera, ReadOnlySpan<HouseBox> houses, in HouseFade fade)
    {
        foreach (ref readonly var house in houses)
        {
            if (Crossings(point, camera, house) is var (enter, leave))
            {
                // Whether or not the backend culls back faces, each wall the line goes through is drawn.
                if ((enter > 0f && HouseAlpha(Vector3.Lerp(point, camera, enter), fade) >= OpaqueAlpha)
                    || (leave < 1f && HouseAlpha(Vector3.Lerp(point, camera, leave), fade) >= OpaqueAlpha))
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>
    /// Where along the segment from the point (0) to the camera (1) it enters and leaves the
    /// house, or null when it misses it; 0 or 1 where the point or the camera is inside.
    /// </summary>
    public static (float Enter, float Leave)? Crossings(Vector3 point, Vector3 camera, in HouseBox house)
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

        return (enter, leave);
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
