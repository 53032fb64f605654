/*
 * Checks the canvas layout in screen pixels: anchors and pivots, scaling to the screen,
 * recomputation, the draw list, and how images divide their rectangle. Tests set up elements in
 * canvas units through UiTree, then read rect, which the canvas scale factor has already
 * multiplied, or call Rebuild and inspect drawItems. The default 1280 × 720 screen gives a scale
 * of 1, so units and pixels agree there; other sizes are chosen to make the two differ. Screen
 * coordinates start at the top left with y running down.
 */
using System.Numerics;
using Throng.Engine.UI;

namespace Throng.Engine.Tests.UI;

public sealed class LayoutTests : IDisposable
{
    /// <summary>
    /// Built inside each test because the screen size varies; nullable so that Dispose also works
    /// when a test stops before creating it.
    /// </summary>
    private UiTree? _tree;

    public void Dispose() => _tree?.Dispose();

    /// <summary>
    /// Size is the anchor span times the parent's size plus sizeDelta; the pivot then sits at the
    /// anchored position, measured from the point that lies at the pivot's fraction between the
    /// anchors. In the fifth row the width is 1280 - 40 = 1240 and the pivot is at 640, so x is 640
    /// - 620 = 20. With equal anchors the span is zero and sizeDelta is the size itself: in the
    /// third row x is 1280 - 10 - 100 = 1170.
    /// </summary>
    public static TheoryData<float[], ScreenRect> AnchorCases => new()
    {
        // anchorMin x,y, anchorMax x,y, pivot x,y, position x,y, size x,y
        { [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 200, 100], new ScreenRect(540, 310, 200, 100) },
        { [0, 0, 0, 0, 0, 0, 10, 20, 100, 50], new ScreenRect(10, 20, 100, 50) },
        { [1, 1, 1, 1, 1, 1, -10, -20, 100, 50], new ScreenRect(1170, 650, 100, 50) },
        { [0.5f, 0.5f, 0.5f, 0.5f, 1, 0.5f, 0, 0, 100, 100], new ScreenRect(540, 310, 100, 100) },
        { [0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -40, -40], new ScreenRect(20, 20, 1240, 680) },
        { [0, 0, 1, 0, 0.5f, 0, 0, 10, -20, 60], new ScreenRect(10, 10, 1260, 60) },
        { [0, 0, 1, 1, 0, 0, 30, 0, -30, 0], new ScreenRect(30, 0, 1250, 720) },
    };

    [Theory]
    [MemberData(nameof(AnchorCases))]
    public void Anchors_pivot_position_and_size_place_the_rectangle(float[] v, ScreenRect expected)
    {
        _tree = new UiTree();
        // The zero position and size are placeholders: the values that matter are written straight
        // to the RectTransform, replacing the anchors and pivot the helper set.
        var rect = _tree.Element("panel", Vector2.Zero, Vector2.Zero);
        rect.anchorMin = new(v[0], v[1]);
        rect.anchorMax = new(v[2], v[3]);
        rect.pivot = new(v[4], v[5]);
        rect.anchoredPosition = new(v[6], v[7]);
        rect.sizeDelta = new(v[8], v[9]);

        AssertRect(expected, rect.rect);
    }

    /// <summary>
    /// The reference is 1280 × 720. At 800 × 600 the ratios are 0.625 and 0.8333, so 0.625 wins:
    /// the 200 × 100 box becomes 125 × 62.5 and its x is 400 - 62.5 = 337.5. At 2560 × 720 the
    /// width ratio of 2 loses to 1, so the box keeps its size and just moves to the new centre.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1.5f, 810f, 465f, 300f, 150f)]
    [InlineData(800, 600, 0.625f, 337.5f, 268.75f, 125f, 62.5f)]
    [InlineData(1280, 720, 1f, 540f, 310f, 200f, 100f)]
    [InlineData(2560, 720, 1f, 1180f, 310f, 200f, 100f)]
    public void The_reference_layout_is_scaled_by_the_smaller_ratio(int width, int height, float scale, float x, float y, float w, float h)
    {
        _tree = new UiTree(width, height);
        var centred = _tree.Element("centred", Vector2.Zero, new(200, 100), anchor: new(0.5f, 0.5f));
        var stretched = _tree.Element("stretched", Vector2.Zero, Vector2.Zero);
        stretched.Stretch();

        Assert.Equal(scale, _tree.Canvas.scaleFactor, 4);
        AssertRect(new ScreenRect(x, y, w, h), centred.rect);
        // A stretched element fills the real screen even when its shape differs from the
        // reference, so no bars are left at the sides.
        AssertRect(new ScreenRect(0, 0, width, height), stretched.rect);
    }

    /// <summary>
    /// Match 0 gives the width ratio 800 / 1280 and match 1 the height ratio 600 / 720. Halfway is
    /// the geometric mean, √(0.625 × 0.8333) ≈ 0.7217; a plain average would be about 0.729 and
    /// fail at three decimals.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.625f)]
    [InlineData(1f, 0.8333f)]
    [InlineData(0.5f, 0.7217f)]
    public void Matching_blends_the_width_and_height_ratios(float match, float expected)
    {
        _tree = new UiTree(800, 600);
        _tree.Canvas.scaleMode = CanvasScaleMode.MatchWidthOrHeight;
        _tree.Canvas.matchWidthOrHeight = match;

        Assert.Equal(expected, _tree.Canvas.scaleFactor, 3);
    }

    [Fact]
    public void Children_are_laid_out_in_their_parents_rectangle_at_the_canvas_scale()
    {
        _tree = new UiTree(1920, 1080);
        var parent = _tree.Element("parent", new(100, 100), new(400, 200));
        var child = _tree.Element("child", Vector2.Zero, Vector2.Zero, parent.transform);
        child.Stretch();
        child.pivot = new(0.5f, 0.5f);
        // With stretched anchors a negative sizeDelta is an inset: 20 units off the width around a
        // centred pivot leaves 10 on each side, or 15 px at scale 1.5.
        child.sizeDelta = new(-20, -20);
        var corner = _tree.Element("corner", new(-10, 10), new(50, 50), parent.transform, new(1, 0));

        AssertRect(new ScreenRect(150, 150, 600, 300), parent.rect);
        AssertRect(new ScreenRect(165, 165, 570, 270), child.rect);
        // Anchored to the parent's top-right corner with its pivot there too: the right edge at
        // 750, less the 15 px offset, less its own 75 px width.
        AssertRect(new ScreenRect(750 - 15 - 75, 165, 75, 75), corner.rect);
    }

    [Fact]
    public void Rectangles_are_recomputed_only_when_something_they_depend_on_changed()
    {
        _tree = new UiTree();
        var parent = _tree.Element("parent", new(100, 100), new(400, 200));
        var child = _tree.Element("child", new(10, 10), new(50, 50), parent.transform);
        var sibling = _tree.Element("sibling", new(500, 500), new(50, 50));
        // Settles the layout first, so the counts taken next exclude the work of the initial
        // build.
        _tree.Canvas.Rebuild();
        var (parentCount, childCount, siblingCount) = (parent.ComputeCount, child.ComputeCount, sibling.ComputeCount);

        _tree.Canvas.Rebuild();
        _tree.Canvas.Rebuild();
        // Reading rect can trigger a computation as well, so a read on a clean element is included
        // in the check that nothing is redone.
        _ = child.rect;
        Assert.Equal((parentCount, childCount, siblingCount), (parent.ComputeCount, child.ComputeCount, sibling.ComputeCount));

        // Moving the parent costs one computation for itself and one for its child, while the
        // sibling's count must not change.
        parent.anchoredPosition = new(120, 100);
        _tree.Canvas.Rebuild();
        Assert.Equal((parentCount + 1, childCount + 1, siblingCount), (parent.ComputeCount, child.ComputeCount, sibling.ComputeCount));
        AssertRect(new ScreenRect(130, 110, 50, 50), child.rect);

        // A new screen size changes the canvas scale to 1.5, which reaches elements nobody
        // touched: the sibling goes from 500 to 750.
        Screen.width = 1920;
        Screen.height = 1080;
        _tree.Canvas.Rebuild();
        Assert.Equal(siblingCount + 1, sibling.ComputeCount);
        AssertRect(new ScreenRect(750, 750, 75, 75), sibling.rect);
    }

    [Fact]
    public void A_new_reference_resolution_lays_the_children_out_again()
    {
        _tree = new UiTree();
        var panel = _tree.Element("panel", new(100, 50), new(200, 100));
        panel.gameObject.AddComponent<Image>();
        var child = _tree.Element("child", new(10, 10), new(20, 20), panel.transform);
        _tree.Canvas.Rebuild();
        AssertRect(new ScreenRect(100, 50, 200, 100), _tree.Canvas.drawItems[0].rect);

        // Halving the reference doubles the scale to 2. The child's x is then (100 + 10) × 2 =
        // 220, and the panel's draw item must carry the new rectangle too, not just the
        // RectTransform.
        _tree.Canvas.referenceResolution = new(640, 360);
        _tree.Canvas.Rebuild();

        AssertRect(new ScreenRect(200, 100, 400, 200), _tree.Canvas.drawItems[0].rect);
        AssertRect(new ScreenRect(220, 120, 40, 40), child.rect);
    }

    [Fact]
    public void The_draw_list_follows_the_tree_and_multiplies_group_alpha_down()
    {
        _tree = new UiTree();
        var outer = _tree.Element("outer", Vector2.Zero, new(400, 400));
        outer.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var back = outer.gameObject.AddComponent<Image>();
        var inner = _tree.Element("inner", Vector2.Zero, new(100, 100), outer.transform);
        inner.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var front = inner.gameObject.AddComponent<Image>();
        front.color = new Color(1, 0, 0, 0.8f);
        var hidden = _tree.Element("hidden", Vector2.Zero, new(10, 10), outer.transform);
        hidden.gameObject.AddComponent<Image>();
        hidden.gameObject.SetActive(false);
        var disabled = _tree.Element("disabled", Vector2.Zero, new(10, 10));
        disabled.gameObject.AddComponent<Image>().enabled = false;
        // Sits outside both groups and comes last in the tree, so it is expected last in the list,
        // after the inactive object and the disabled image have been left out.
        var label = _tree.Element("label", Vector2.Zero, new(10, 10)).gameObject.AddComponent<Text>();

        _tree.Canvas.Rebuild();
        var items = _tree.Canvas.drawItems.ToArray();

        Assert.Equal([back, front, (Graphic)label], items.Select(i => i.graphic));
        Assert.Equal([0, 1, 2], items.Select(i => i.order));
        Assert.Equal(0.5f, items[0].color.a, 4);
        // The group alphas multiply to 0.5 × 0.5 = 0.25, and the image's own 0.8 brings that to
        // 0.2. groupAlpha holds the product without the image's share.
        Assert.Equal(0.2f, items[1].color.a, 4);
        Assert.Equal(0.25f, items[1].groupAlpha, 4);
        Assert.Equal(UiDrawKind.Text, items[2].kind);
    }

    /// <summary>
    /// Origin 0 is the left or the bottom edge, 1 the right or the top. Because y runs down, a
    /// quarter filled from the bottom of a 40 px bar starts at y = 30.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0f, 0f, 25f, 40f)]
    [InlineData(FillMethod.Horizontal, 1, 75f, 0f, 25f, 40f)]
    [InlineData(FillMethod.Vertical, 0, 0f, 30f, 100f, 10f)]
    [InlineData(FillMethod.Vertical, 1, 0f, 0f, 100f, 10f)]
    public void A_filled_image_covers_its_fill_amount_from_its_origin(FillMethod method, int origin, float x, float y, float w, float h)
    {
        _tree = new UiTree();
        var image = _tree.Element("bar", Vector2.Zero, new(100, 40)).gameObject.AddComponent<Image>();
        image.type = ImageType.Filled;
        image.fillMethod = method;
        image.fillOrigin = origin;
        image.fillAmount = 0.25f;

        AssertRect(new ScreenRect(x, y, w, h), image.FilledRect(new ScreenRect(0, 0, 100, 40)));
    }

    [Fact]
    public void Nine_slices_keep_their_corners_and_shrink_evenly_when_the_panel_is_too_small()
    {
        _tree = new UiTree();
        var image = _tree.Element("panel", Vector2.Zero, new(100, 40)).gameObject.AddComponent<Image>();
        image.border = new SliceBorder(10, 20, 30, 20);
        var slices = new ScreenRect[9];

        // Slices are indexed row by row from the top left, so 0, 4 and 8 are the first corner, the
        // centre and the last corner. The centre gets what the borders leave: 200 - 10 - 30 = 160
        // wide.
        image.GetSlices(new ScreenRect(0, 0, 200, 100), 1f, slices);
        AssertRect(new ScreenRect(0, 0, 10, 20), slices[0]);
        AssertRect(new ScreenRect(10, 20, 160, 60), slices[4]);
        AssertRect(new ScreenRect(170, 80, 30, 20), slices[8]);

        // Borders totalling 40 have to fit into 20, so each is halved: 10 and 30 become 5 and 15,
        // keeping their proportion, and the centre collapses to nothing.
        image.GetSlices(new ScreenRect(0, 0, 20, 20), 1f, slices);
        AssertRect(new ScreenRect(0, 0, 5, 10), slices[0]);
        AssertRect(new ScreenRect(5, 10, 0, 0), slices[4]);
        AssertRect(new ScreenRect(5, 10, 15, 10), slices[8]);
    }

    /// <summary>
    /// Compares to three decimals, since scaling can leave tiny float errors, and one component at
    /// a time, so a failure tells which one is off.
    /// </summary>
    private static void AssertRect(ScreenRect expected, ScreenRect actual)
    {
        Assert.Equal(expected.x, actual.x, 3);
        Assert.Equal(expected.y, actual.y, 3);
        Assert.Equal(expected.width, actual.width, 3);
        Assert.Equal(expected.height, actual.height, 3);
    }
}
