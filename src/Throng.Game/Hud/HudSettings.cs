/*
 * Holds the values that HudTemplate hands to the camera, ammunition and marker components.
 * HudContent.Parse calls Problem before it returns an instance, and the two range properties rely
 * on that, since they read elements 0 and 1 of their arrays.
 */
using System.Numerics;
using Throng.Engine.UI;

namespace Throng.Game.Hud;

/// <summary>The in-match interface's tuned values, as Content/hud.json gives them.</summary>
public sealed record HudSettings
{
    public required AnimationCurve CameraDistance { get; init; }

    public required float DistMaxSize { get; init; }

    public required float[] ForceClipRange { get; init; }

    public required float[] ForceAlphaRange { get; init; }

    public required int CountMax { get; init; }

    public required AnimationClip ArrowClip { get; init; }

    public Vector2 ClipRange => new(ForceClipRange[0], ForceClipRange[1]);

    public Vector2 AlphaRange => new(ForceAlphaRange[0], ForceAlphaRange[1]);

    /// <summary>What is wrong with the values, or null when they can be used.</summary>
    public string? Problem()
    {
        // Written as a negation so that NaN, for which the comparison is false, is refused too.
        if (!(DistMaxSize > 0f))
        {
            return "distMaxSize must be above zero";
        }

        if (CountMax <= 0)
        {
            return "countMax must be above zero";
        }

        if (ForceClipRange.Length != 2 || ForceAlphaRange.Length != 2)
        {
            return "forceClipRange and forceAlphaRange hold two numbers each: start, end";
        }

        // Only the curve's first key is tested, so this says nothing about later keys.
        return CameraDistance.keys[0].value <= 0f ? "cameraDistance must start above zero" : null;
    }
}
