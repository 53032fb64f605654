/*
 * Turns the open window's counters and the current screen, quality and frame-rate settings into
 * one flat JSON object, which DesktopWindow.RenderReport returns.
 */
using System.Text.Json.Nodes;
using Throng.Engine.Desktop;
using Throng.Engine.Rendering;

namespace Throng;

/// <summary>The "render" section of --report: what the window's own counters measured over the run.</summary>
internal static class RenderReport
{
    /// <summary>
    /// Needs an open backend; with none, DesktopWindow returns an empty object instead of calling
    /// this. Size, quality and rates are read at the moment of the call, and the median is rounded
    /// to three decimals, so 16.66667 becomes 16.667.
    /// </summary>
    public static JsonNode Build(DesktopBackend backend)
    {
        var stats = backend.Stats;
        return new JsonObject
        {
            ["framesDrawn"] = stats.FramesDrawn,
            ["drawCalls"] = stats.DrawCalls,
            ["units"] = stats.UnitCount,
            ["frameMsMedian"] = Math.Round(stats.MedianFrameMs(), 3),
            ["allocatedBytesPerFrame"] = stats.SteadyAllocatedBytesPerFrame,
            ["skinPictures"] = backend.SkinPictures.Count,
            ["width"] = Screen.width,
            ["height"] = Screen.height,
            ["fullscreen"] = backend.IsFullscreen,
            ["audio"] = backend.HasAudio ? "on" : "silent",
            ["quality"] = QualitySettings.current.name,
            ["beyondDrawDistance"] = backend.BeyondDrawDistance,
            ["frameRate"] = Application.EffectiveWindowFrameRate,
            ["refreshRate"] = Screen.refreshRate,
        };
    }
}
