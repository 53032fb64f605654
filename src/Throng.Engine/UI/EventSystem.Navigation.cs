/*
 * Chooses which control gets focus next, either in Tab order or by direction on screen. Both
 * searches scan the control lists left by the last Rebuild of each active canvas and filter them
 * through IsCandidate, which confines them to the top window when one is open. SelectNext sets the
 * focus itself, while FindInDirection only returns its choice.
 */
using System.Numerics;

namespace Throng.Engine.UI;

public sealed partial class EventSystem
{
    /// <summary>Tab order is draw order: canvases by sorting order, then the tree.</summary>
    private void SelectNext(int step)
    {
        var scope = topWindow;
        Selectable? first = null, last = null, before = null, after = null;
        var passedSelected = false;
        var canvases = Canvas.activeCanvases;
        for (var c = 0; c < canvases.Length; c++)
        {
            var list = canvases[c].Selectables;
            for (var i = 0; i < list.Count; i++)
            {
                var candidate = list[i];
                // The selected control only marks the position and is never its own successor.
                if (candidate == _selected)
                {
                    passedSelected = true;
                    continue;
                }

                if (!IsCandidate(candidate, scope))
                {
                    continue;
                }

                first ??= candidate;
                last = candidate;
                if (!passedSelected)
                {
                    before = candidate;
                }
                else
                {
                    after ??= candidate;
                }
            }
        }

        // Wraps at either end. With A, B, C and B selected, forward gives C and back gives A; from
        // C, forward finds no after and takes A. With nothing selected, before ends as the last
        // candidate, so back starts at the end.
        var next = step > 0 ? after ?? first : before ?? last;
        if (next != null)
        {
            SetSelected(next);
        }
    }

    /// <summary>The nearest candidate roughly in the direction, favouring ones straight ahead over ones off to the side.</summary>
    private Selectable? FindInDirection(Selectable from, MoveDirection direction)
    {
        var scope = topWindow;
        var axis = ToVector(direction);
        var origin = from.rect.center;
        Selectable? best = null;
        var bestScore = 0f;
        var canvases = Canvas.activeCanvases;
        for (var c = 0; c < canvases.Length; c++)
        {
            var list = canvases[c].Selectables;
            for (var i = 0; i < list.Count; i++)
            {
                var candidate = list[i];
                if (candidate == from || !IsCandidate(candidate, scope))
                {
                    continue;
                }

                var offset = candidate.rect.center - origin;
                var along = Vector2.Dot(offset, axis);
                // Skips controls level with or behind the origin, which also rules out dividing by
                // zero below.
                if (along <= 0f)
                {
                    continue;
                }

                // Falls with distance and with sideways offset: 100 straight ahead scores 0.01,
                // 150 ahead about 0.0067, and 100 ahead plus 100 aside 0.005.
                var score = along / offset.LengthSquared();
                // On a tie the control drawn earlier is kept.
                if (score > bestScore)
                {
                    bestScore = score;
                    best = candidate;
                }
            }
        }

        return best;
    }

    /// <summary>
    /// A null scope means no modal window is open, so controls of every canvas qualify.
    /// </summary>
    private static bool IsCandidate(Selectable candidate, Window? scope) =>
        candidate.navigable && candidate.IsInteractable() && (scope == null || candidate.Scope == scope);
}
