/*
 * Counts pixels of expected colours in crops of the one screenshot that UiPaintingRun makes. Crop
 * coordinates are window pixels and match the canvas units used there, so each test cuts out the
 * shape it judges. Exact counts are used for square shapes, and ranges where rounding or text
 * smoothing costs some pixels.
 */
using System.Numerics;
using Raylib_cs;
using Throng.Engine.Desktop;
using Throng.Engine.UI;

namespace Throng.Desktop.Tests;

/// <summary>Each part of a picture of known shapes, judged against what its draw item asked for.</summary>
[Collection(InThisProcess.Name)]
public sealed class UiPaintingTests(UiPaintingRun run) : IClassFixture<UiPaintingRun>
{
    /// <summary>
    /// Wide enough to take in the softened edge pixels of white letters as ink.
    /// </summary>
    private const int InkTolerance = 60;

    // With no camera the window clears to this.
    private static readonly Vector3 _background = new(32f, 36f, 44f);

    [WindowFact]
    public void PlainPanelsAreSquareSlicedOnesRoundedAndFillsCoverTheirShare()
    {
        Assert.Equal(200 * 100, Crop(0, 0, 200, 100).Count(new(255f, 0f, 0f), 1));

        var rounded = Crop(220, 0, 200, 100).Count(new(0f, 255f, 0f), 1);
        Assert.InRange(rounded, (200 * 100) - 400, (200 * 100) - 60);
        // Rounding must leave the outermost 2 × 2 pixels of each corner bare; 418 is 220 + 200 - 2
        // and 98 is 100 - 2.
        Assert.All(new[] { (220, 0), (418, 0), (220, 98), (418, 98) }, corner => Assert.Equal(4, Crop(corner.Item1, corner.Item2, 2, 2).Count(_background, 1)));

        Assert.InRange(Crop(440, 0, 400, 100).Count(new(0f, 0f, 255f), 1), (100 * 100) - 300, 100 * 100);
        Assert.Equal(300 * 100, Crop(540, 0, 300, 100).Count(_background, 1));
    }

    [WindowFact]
    public void AGroupsAlphaBlendsItsPanelOverWhatIsBehind()
    {
        // An alpha of 0.5 is taken as 128 of 255, so red comes to 32 + 223 × 128 / 255, about 144.
        var half = _background + ((new Vector3(255f) - _background) * (128f / 255f));
        Assert.Equal(200 * 100, Crop(0, 120, 200, 100).Count(half, 2));
    }

    [WindowFact]
    public void EachRunIsDrawnInItsOwnColour()
    {
        var red = new Vector3(255f, 0f, 0f);
        var white = new Vector3(255f);
        Assert.True(Crop(0, 240, 80, 60).Count(red, 40) > 50, "the coloured word is red");
        // The strip from 80 to 110 is left unjudged, between the red word and the white one.
        Assert.Equal(0, Crop(110, 240, 300, 60).Count(red, 40));
        Assert.True(Crop(110, 240, 300, 60).Count(white, 40) > 50, "the rest keeps the label's colour");
    }

    [WindowFact]
    public void RightAlignedTextEndsAtTheEdgeSoLayoutAndDrawingMeasureAlike()
    {
        // The last column with ink in it, found by halving: everything right of it is blank.
        int lo = 600, hi = 1280;
        // Ink lies at or right of lo, and none at or right of hi. When they are neighbours, lo is
        // the last inked column. With no ink at all lo stays 600 and the range check fails.
        while (hi - lo > 1)
        {
            var mid = (lo + hi) / 2;
            if (Crop(mid, 400, 1280 - mid, 50).Count(new Vector3(255f), InkTolerance) > 0)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        var inkRight = lo;
        Assert.InRange(inkRight, UiPaintingRun.RightEdge - 4f, UiPaintingRun.RightEdge);
    }

    [WindowFact]
    public void ATurnedPanelIsDrawnTurnedAboutItsPivot()
    {
        var magenta = new Vector3(255f, 0f, 255f);
        Assert.InRange(Crop(990, 150, 20, 200).Count(magenta, 1), (20 * 200) - 100, 20 * 200);
        // Unturned, the bar would span x 900 to 1100 here, so both of its ends must be empty.
        Assert.Equal(0, Crop(900, 240, 80, 20).Count(magenta, 40));
        Assert.Equal(0, Crop(1020, 240, 80, 20).Count(magenta, 40));
    }

    [WindowFact]
    public void SteadyFramesOfTheInterfaceAllocateNothing() =>
        Assert.Equal(0, run.Stats.SteadyAllocatedBytesPerFrame);

    /// <summary>
    /// Loads the saved picture afresh on each call; the first call may also start the window run.
    /// </summary>
    private Picture Crop(int x, int y, int width, int height) => UiPictureCrop.Load(run.Shot, new Rectangle(x, y, width, height));
}
