namespace Throng.Engine.Desktop;

/// <summary>
/// Matches the presses of one mouse button that the X server reported on our own connection
/// against the presses raylib showed, and says when raylib missed one. Our connection is read
/// just after raylib's poll, so a press read in one frame is in raylib's state by the next frame
/// at the latest: one still unmatched then was pressed and released within a single poll.
/// </summary>
internal struct MissedPresses
{
    // Presses read last frame that raylib has not shown yet.
    private int _waiting;

    /// <summary>
    /// One frame: <paramref name="shownByRaylib"/> is raylib's press edge, <paramref name="read"/>
    /// the presses read from the server since the last frame. True when this frame should show a
    /// press that raylib missed.
    /// </summary>
    public bool Step(bool shownByRaylib, int read)
    {
        var older = _waiting;
        var fresh = read;

        // raylib's press is the oldest one read that it had not shown yet.
        if (shownByRaylib)
        {
            if (older > 0)
            {
                older--;
            }
            else if (fresh > 0)
            {
                fresh--;
            }
        }

        _waiting = fresh;

        // A frame shows one press at most; several taps inside one frame are one click.
        return older > 0;
    }
}
