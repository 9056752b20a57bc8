namespace Lexicosmos.Engine.Raylib.Input;

/// <summary>
/// Sees mouse clicks that begin and end between two frames. raylib keeps only the button state at the
/// end of each poll, so a press and release that arrive together (a quick tap on a touchpad, or
/// xdotool) leave no trace there. XInput2's raw button events, on a connection of their own, queue every
/// press and release; each frame drains them. Where they cannot be had it stays silent and raylib's own
/// state is all there is.
/// </summary>
sealed class X11ClickWatcher : IDisposable
{
    readonly X11RawEvents _events;
    readonly bool[] _pressedOpen = new bool[5];
    readonly bool[] _clicked = new bool[5];

    X11ClickWatcher(X11RawEvents events) => _events = events;

    /// <summary>A watcher on the current X display, or null where there is none to be had.</summary>
    public static X11ClickWatcher? TryOpen() =>
        X11RawEvents.TryOpen(X11RawEvents.RawButtonPress, X11RawEvents.RawButtonRelease) is { } events ? new X11ClickWatcher(events) : null;

    /// <summary>
    /// Reads the queued button events; for each of left, right, middle, back and forward, true when a press and its
    /// release both came in since the last call (a complete click).
    /// </summary>
    public void Drain(Span<bool> clicked)
    {
        Array.Clear(_clicked);
        var self = this;
        _events.Drain(ref self, static (ref X11ClickWatcher w, X11RawEvents.RawEvent e) => w.Seen(e));
        clicked.Clear();
        for (int i = 0; i < Math.Min(clicked.Length, _clicked.Length); i++) clicked[i] = _clicked[i];
    }

    void Seen(X11RawEvents.RawEvent e)
    {
        if (e.Type is not (X11RawEvents.RawButtonPress or X11RawEvents.RawButtonRelease)) return;
        int index = e.Detail switch { 1 => 0, 3 => 1, 2 => 2, 8 => 3, 9 => 4, _ => -1 };
        if (index < 0) return;
        if (e.Type == X11RawEvents.RawButtonPress)
        {
            _pressedOpen[index] = true;
        }
        else if (_pressedOpen[index])
        {
            _pressedOpen[index] = false;
            _clicked[index] = true;
        }
    }

    public void Dispose() => _events.Dispose();
}
