/*
 * Checks that SwitchUI moves its colour and its knob's pivot between two ends over half a second,
 * and when it snaps instead. Switch builds an inactive hierarchy, fills in the fields and then
 * activates it, so the view wakes in the off state. The tests flip it, advance it with
 * Host.RunFrames and read the image colour and pivot; off is pivot x 1, on is pivot x 0.
 */
using System.Numerics;
using Throng.Engine.UI;
using Throng.Game.Tests.Support;
using Throng.Game.Views;

namespace Throng.Game.Tests.Views;

public sealed class SwitchUITests : GameTestBase
{
    // Sixty frames a second: the half-second animation takes 30 frames.
    private const float AnimationSeconds = 0.5f;
    /// <summary>
    /// Black and white make the red channel a direct reading of progress, from 0 when off to 1 when
    /// on.
    /// </summary>
    private static readonly Color _off = new(0f, 0f, 0f);
    private static readonly Color _on = new(1f, 1f, 1f);

    [Fact]
    public void ItWakesSnappedToItsStateAndAnimatesToTheOtherEnd()
    {
        var view = Switch();
        Assert.Equal(_off, view._image!.color);
        Assert.Equal(new Vector2(1f, 0.5f), view._statusItem!.pivot);

        view.Change();
        Host.RunFrames(15);
        Assert.True(view.IsAnimating);
        Assert.InRange(view._image.color.r, 0.3f, 0.7f);
        Assert.InRange(view._statusItem.pivot.X, 0.05f, 0.95f);
        Assert.Equal(0.5f, view._statusItem.pivot.Y);

        // With the 15 frames above this makes 31, one more than the animation needs, which leaves
        // room for rounding.
        Host.RunFrames(16);
        Assert.False(view.IsAnimating);
        Assert.Equal(_on, view._image.color);
        Assert.Equal(new Vector2(0f, 0.5f), view._statusItem.pivot);
    }

    [Fact]
    public void FlippingBackMidWayReversesFromWhereItIsAndTakesTheTimeAlreadySpent()
    {
        var view = Switch();
        view.ChangeStatus(true);
        Host.RunFrames(12); // 0.2 s of the 0.5 s
        var reached = view._image!.color.r;
        // 0.2 s of 0.5 s is 0.4 of the way, give or take a frame.
        Assert.InRange(reached, 0.35f, 0.45f);

        view.ChangeStatus(false);
        Host.RunFrames(1);
        Assert.True(view._image.color.r < reached, "the colour turns back at once rather than jumping");
        Assert.True(view._image.color.r > 0f);

        // Back in the 0.2 s already spent, give or take a frame of rounding; starting over would take 0.5 s.
        Host.RunFrames(9);
        // Ten frames back out of about twelve, so it is still moving; three more take it past the
        // end.
        Assert.True(view.IsAnimating);
        Host.RunFrames(3);
        Assert.False(view.IsAnimating);
        Assert.Equal(_off, view._image.color);
        Assert.Equal(new Vector2(1f, 0.5f), view._statusItem!.pivot);
    }

    [Fact]
    public void AnInactiveSwitchSnapsAndDisablingMidWaySnapsToo()
    {
        var view = Switch();
        view.gameObject.SetActive(false);
        view.ChangeStatus(true);
        // No frame has run since the change, so an inactive switch takes its end colour inside
        // ChangeStatus.
        Assert.Equal(_on, view._image!.color);

        view.gameObject.SetActive(true);
        view.ChangeStatus(false);
        Host.RunFrames(5);
        // Five of the thirty frames have passed, and disabling must finish the move to off instead
        // of leaving the switch part way.
        view.enabled = false;

        Assert.False(view.IsAnimating);
        Assert.Equal(_off, view._image.color);
        Assert.Equal(new Vector2(1f, 0.5f), view._statusItem!.pivot);
    }

    private static SwitchUI Switch()
    {
        var root = new GameObject("Switch");
        root.SetActive(false);
        root.AddComponent<RectTransform>().sizeDelta = new Vector2(80f, 40f);
        var image = root.AddComponent<Image>();
        var knob = new GameObject("Knob");
        knob.transform.SetParent(root.transform, worldPositionStays: false);
        var view = root.AddComponent<SwitchUI>();
        view._statusItem = knob.AddComponent<RectTransform>();
        view._nonActiveColor = _off;
        view._activeColor = _on;
        view._timeAnimation = AnimationSeconds;
        root.SetActive(true);
        // Nothing above assigns the image; the view finds the one on its own object as it wakes.
        Assert.Same(image, view._image);
        return view;
    }
}
