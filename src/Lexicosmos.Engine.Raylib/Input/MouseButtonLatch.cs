namespace Lexicosmos.Engine.Raylib.Input;

/// <summary>
/// Turns what raylib reports about one mouse button each frame into the held state the engine reads.
/// A click whose press and release both land between two frames (a fast tap, or xdotool) would
/// otherwise vanish; it is reported as held for one frame and released in the next, so every click is
/// a press and a release over two frames. Clicks that come faster than that wait their turn.
/// </summary>
sealed class MouseButtonLatch
{
    const int MaxQueued = 3;

    bool _lastDown;
    bool _pendingRelease;
    int _queued;

    /// <param name="down">The button is down now.</param>
    /// <param name="pressed">It went down since the last frame.</param>
    /// <param name="released">It went up since the last frame.</param>
    /// <returns>Whether the engine sees the button held this frame.</returns>
    public bool Update(bool down, bool pressed, bool released)
    {
        // Up now and up last frame, yet it moved: the whole click happened in between.
        bool click = !down && !_lastDown && (pressed || released);
        _lastDown = down;
        if (click && _queued < MaxQueued) _queued++;

        if (_pendingRelease)
        {
            _pendingRelease = false;
            return false;
        }
        if (down) return true;
        if (_queued > 0)
        {
            _queued--;
            _pendingRelease = true;
            return true;
        }
        return false;
    }
}
