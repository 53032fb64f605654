/*
 * Flattens the canvas's object tree into a draw list and a list of controls, which EventSystem
 * reads for hit testing and focus moves. Rebuild empties both lists and topWindow, then Visit
 * recurses from the root, and AddGraphics appends the drawable components of each active object.
 * What a subtree inherits travels in Scope, a value copied on each call, so a change made for one
 * child does not reach its siblings. EventSystem.Process rebuilds before it reads input, and
 * LateUpdate rebuilds again.
 */
using System.Numerics;

namespace Throng.Engine.UI;

public sealed partial class Canvas
{
    /// <summary>
    /// Walks the tree in draw order (a parent before its children, later siblings on top) and
    /// refills the draw list. PERF: allocation-free; rectangles and text lines are recomputed
    /// only where something changed.
    /// </summary>
    public void Rebuild()
    {
        _items.Clear();
        _selectables.Clear();
        topWindow = null;
        var scope = new Scope(1f, Interactable: true, BlocksRaycasts: true, Owner: null, Window: null, Matrix3x2.Identity, Transformed: false);
        Visit(transform, screenRect, 1f, scope);
    }

    private void Visit(Transform node, in ScreenRect parentRect, float scale, Scope scope)
    {
        var gameObject = node.gameObject;
        // An inactive object drops its whole subtree: nothing below it is drawn, hit or reachable
        // by keyboard.
        if (!gameObject.activeSelf)
        {
            return;
        }

        var components = gameObject.Components;
        var isRoot = node == transform;
        var rect = parentRect;
        // The scale is worked out once at the root and handed down unchanged; with FitReference, a
        // 1920 × 1080 window over 1280 × 720 gives 1.5.
        var childScale = isRoot ? scaleFactor : scale;
        Selectable? selectable = null;
        Window? window = null;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case RectTransform rectTransform:
                    rect = isRoot ? screenRect : rectTransform.Resolve(parentRect, scale);
                    if (rectTransform.hasLocalTransform)
                    {
                        // The local turn comes first, then whatever the parents do to the result.
                        scope = scope with { Matrix = rectTransform.LocalMatrix(rect) * scope.Matrix, Transformed = true };
                    }

                    break;
                case CanvasGroup group when group.enabled:
                    // Alpha multiplies while the two flags are and-ed, so a nested group can
                    // restrict but not restore: 0.5 inside 0.5 leaves 0.25.
                    scope = scope with
                    {
                        Alpha = scope.Alpha * group.alpha,
                        Interactable = scope.Interactable && group.interactable,
                        BlocksRaycasts = scope.BlocksRaycasts && group.blocksRaycasts,
                    };
                    break;
                case Selectable found when found.enabled:
                    selectable = found;
                    break;
                case Window found when found.enabled:
                    window = found;
                    break;
            }
        }

        if (window != null)
        {
            // Clearing the owner keeps hits on the window's own graphics from reaching a control
            // that encloses it.
            scope = scope with { Window = window, Owner = null };
            topWindow = window;
            var dim = window.dimColor;
            // Added before the window's graphics, so it lies beneath them but over everything
            // drawn earlier. It has no control, so a hit on it stops the raycast with null.
            _items.Add(new UiDrawItem(UiDrawKind.Dim, null, screenRect, dim.WithAlpha(dim.a * scope.Alpha), scope.Alpha, _items.Count, scope.BlocksRaycasts, null));
        }

        if (selectable != null)
        {
            // Set before AddGraphics and the children, so hits on the control's own graphics and
            // on its descendants go to it, until a nested control or window replaces the owner.
            selectable.Visited(rect, scope.Interactable, scope.Window);
            _selectables.Add(selectable);
            scope = scope with { Owner = selectable };
        }

        AddGraphics(components, rect, childScale, scope);

        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Visit(children[i], rect, childScale, scope);
        }
    }

    private void AddGraphics(List<Component> components, in ScreenRect rect, float scale, in Scope scope)
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic graphic || !graphic.enabled)
            {
                continue;
            }

            graphic.Prepare(rect, scale);
            var color = graphic.TintedColor;
            color = color.WithAlpha(color.a * scope.Alpha);
            var raycast = graphic.raycastTarget && scope.BlocksRaycasts;
            _items.Add(new UiDrawItem(graphic.DrawKind, graphic, rect, color, scope.Alpha, _items.Count, raycast, scope.Owner, scope.Matrix, scope.Transformed));
        }
    }

    /// <summary>What a subtree inherits from the groups, controls and windows above it.</summary>
    private readonly record struct Scope(float Alpha, bool Interactable, bool BlocksRaycasts, Selectable? Owner, Window? Window, Matrix3x2 Matrix, bool Transformed);
}
