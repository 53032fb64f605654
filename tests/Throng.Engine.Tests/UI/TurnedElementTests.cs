/*
 * Checks that rotation and scale affect drawing and hit testing while the laid-out rectangle stays
 * as it was. Tests set localRotation or localScale on a RectTransform, rebuild the canvas, and
 * then either push points through the draw item's matrix or raycast at chosen positions. The
 * matrix maps laid-out screen positions to drawn ones, turning about the element's pivot. The
 * default screen keeps the scale at 1, so element units are pixels here.
 */
using System.Numerics;
using Throng.Engine.UI;

namespace Throng.Engine.Tests.UI;

/// <summary>Elements turned and resized about their pivots: what is drawn, what is hit, and what the layout keeps.</summary>
public sealed class TurnedElementTests : IDisposable
{
    private readonly UiTree _tree = new();

    public void Dispose() => _tree.Dispose();

    [Fact]
    public void A_quarter_turn_swings_the_corners_about_the_pivot_and_leaves_the_layout_alone()
    {
        // A 100×20 bar whose pivot is its centre at (200, 110).
        var bar = _tree.Element("bar", new(200f, 110f), new(100f, 20f));
        bar.pivot = new(0.5f, 0.5f);
        bar.gameObject.AddComponent<Image>();
        // The laid-out rectangle runs from (150, 100) to (250, 120); it is kept to show that the
        // turn does not alter it.
        var before = bar.rect;
        bar.localRotation = 90f;

        var item = DrawnItem();
        Assert.Equal(before, bar.rect);
        Assert.True(item.transformed);

        // Counter-clockwise on screen: the right end (250, 110) goes up to (200, 60).
        AssertNear(new Vector2(200f, 60f), Vector2.Transform(new Vector2(250f, 110f), item.transform));
        // The pivot is the fixed point of the turn; a matrix turning about the screen's origin
        // would move it.
        AssertNear(new Vector2(200f, 110f), Vector2.Transform(new Vector2(200f, 110f), item.transform));
    }

    [Fact]
    public void A_turn_and_scale_on_a_parent_carry_its_children_with_it()
    {
        var parent = _tree.Element("parent", new(100f, 100f), new(100f, 100f));
        parent.pivot = new(0.5f, 0.5f);
        var child = _tree.Element("child", new(80f, 40f), new(20f, 20f), parent.transform);
        // The parent gets no image, so the single draw item is the child's, and its matrix must
        // come wholly from the parent's turn and scale.
        child.gameObject.AddComponent<Image>();
        parent.localRotation = 180f;
        parent.localScale = new(2f, 2f);

        // The parent's pivot: its top-left (100 - 50, 100 - 50) plus half its size.
        var pivot = new Vector2(100f, 100f);
        var childCentre = child.rect.center;
        // A half turn mirrors a point through the pivot and the scale doubles its distance. The
        // child's centre (140, 100) is 40 right of the pivot, so it lands 80 to the left, at (20,
        // 100).
        var expected = pivot - ((childCentre - pivot) * 2f);
        AssertNear(expected, Vector2.Transform(childCentre, DrawnItem().transform));
    }

    [Fact]
    public void Clicks_hit_the_turned_shape_not_the_laid_out_one()
    {
        var bar = _tree.Control<Button>("bar", new(150f, 100f), new(100f, 20f));
        var rect = bar.GetComponent<RectTransform>()!;
        rect.pivot = new(0.5f, 0.5f);
        // Centring the pivot would shift the bar by half its size, so the position is set again to
        // keep it at 150 to 250 across and 100 to 120 down.
        rect.anchoredPosition = new(200f, 110f);
        rect.localRotation = 90f;
        _tree.Canvas.Rebuild();

        // Turned upright, the bar covers 190 to 210 across and 60 to 160 down. The first point
        // lies in that shape but above the laid-out one; the second lies in the laid-out one but
        // beside the turned shape.
        Assert.Same(bar, _tree.Events.Raycast(new(200f, 70f), out _));
        Assert.Null(_tree.Events.Raycast(new(240f, 110f), out _));
    }

    [Fact]
    public void An_element_scaled_to_nothing_is_hit_nowhere()
    {
        var bar = _tree.Control<Button>("bar", new(0f, 0f), new(100f, 100f));
        // A zero scale flattens the button to a point and its matrix has no inverse, so a screen
        // position cannot be mapped back onto it. The raycast must report neither a control nor
        // any UI.
        bar.GetComponent<RectTransform>()!.localScale = Vector2.Zero;
        _tree.Canvas.Rebuild();

        Assert.Null(_tree.Events.Raycast(new(50f, 50f), out var hitUi));
        Assert.False(hitUi);
    }

    [Fact]
    public void Untouched_elements_are_drawn_straight()
    {
        _tree.Element("plain", new(10f, 10f), new(50f, 50f)).gameObject.AddComponent<Image>();

        var item = DrawnItem();
        Assert.False(item.transformed);
        Assert.Equal(Matrix3x2.Identity, item.transform);
    }

    /// <summary>
    /// Rebuilds first, so changes made just before are included, and insists on exactly one item,
    /// so a test cannot examine the wrong element by accident.
    /// </summary>
    private UiDrawItem DrawnItem()
    {
        _tree.Canvas.Rebuild();
        var items = _tree.Canvas.drawItems;
        Assert.Equal(1, items.Length);
        return items[0];
    }

    /// <summary>
    /// Allows a small distance because sine and cosine of a quarter turn are not exact in floats.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
