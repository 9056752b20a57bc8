namespace Lexicosmos.Engine.Raylib.Input;

/// <summary>
/// Turns what raylib reports about one mouse button each frame into the held state the engine reads.
/// A click whose press and release both land between two frames (a fast tap, or xdotool) would
/// otherwise vanish; it is reported as held for one frame and released in the next, so every click is
/// a press and a release over two frames.
/// </summary>
internal sealed class MouseButtonLatch
{
    bool _reported;
    bool _pendingRelease;

    /// <param name="down">The button is down now.</param>
    /// <param name="pressed">raylib saw it go down since the last frame.</param>
    /// <param name="released">raylib saw it go up since the last frame.</param>
    /// <returns>Whether the engine sees the button held this frame.</returns>
    public bool Update(bool down, bool pressed, bool released)
    {
        bool held;
        if (_pendingRelease)
        {
            _pendingRelease = false;
            held = false;
        }
        else if (down) held = true;
        else if (!_reported && (pressed || released))
        {
            held = true;
            _pendingRelease = true;
        }
        else held = false;
        _reported = held;
        return held;
    }
}
