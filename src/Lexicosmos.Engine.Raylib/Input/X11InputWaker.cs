namespace Lexicosmos.Engine.Raylib.Input;

/// <summary>
/// Cuts the frame loop's rest short when a key or a mouse button goes down. While the window is still it
/// draws a few frames a second; raylib sees input only when it polls, once a frame, and keeps at most 16
/// key presses between two polls. XInput2's raw key and button presses, on a connection of their own,
/// arrive whatever window they go to; the loop looks at it between short naps and draws the next frame at
/// once when one came, so typing after a pause is neither late nor lost. Where they cannot be had there
/// is no waker and the rest runs its course.
/// </summary>
sealed class X11InputWaker : IDisposable
{
    readonly X11RawEvents _events;

    X11InputWaker(X11RawEvents events) => _events = events;

    /// <summary>A waker on the current X display, or null where there is none to be had.</summary>
    public static X11InputWaker? TryOpen() =>
        X11RawEvents.TryOpen(X11RawEvents.RawKeyPress, X11RawEvents.RawButtonPress) is { } events ? new X11InputWaker(events) : null;

    /// <summary>Whether a key or button went down since the last call; the events are read and dropped.</summary>
    public bool Drain()
    {
        int none = 0;
        return _events.Drain(ref none, static (ref int _, X11RawEvents.RawEvent _) => { }) > 0;
    }

    public void Dispose() => _events.Dispose();
}
