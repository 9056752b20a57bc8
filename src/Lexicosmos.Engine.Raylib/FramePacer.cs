namespace Lexicosmos.Engine.Raylib;

/// <summary>
/// How long the frame loop rests after a frame. While someone works with the window, or anything in it
/// moves, every frame is drawn (at the display's rate); once nothing has moved and no input has come for
/// <see cref="StillAfterSeconds"/>, the loop draws a few frames a second only: what still changes then
/// (twinkling, a fading notice, the caret) changes more slowly. A window in the background, or hidden,
/// rests longer still. Under software GL a frame costs a whole core, so this is most of the app's idle cost.
/// </summary>
sealed class FramePacer
{
    /// <summary>Seconds without input or motion after which the window counts as still.</summary>
    public const double StillAfterSeconds = 1.5;

    /// <summary>Frames per second of a still window that has the focus: input is seen within a tenth of a second.</summary>
    public const double StillRate = 10;

    /// <summary>Frames per second of a window without the focus while things move in it.</summary>
    public const double BackgroundMovingRate = 30;

    /// <summary>Frames per second of a still window without the focus, and of a hidden one.</summary>
    public const double BackgroundStillRate = 4;

    double _lastBusy = double.NegativeInfinity;
    bool _wasFocused = true;

    /// <summary>What the last frame was paced as (for the verbose log).</summary>
    public string Mode { get; private set; } = "full";

    /// <summary>
    /// The shortest time from the start of the next frame to the start of the one after, in seconds, for
    /// a frame that ended at <paramref name="now"/> (0: the display's own rate). <paramref name="busy"/>
    /// says whether that frame had input, motion or a transfer under way.
    /// </summary>
    public double PeriodAfter(double now, bool focused, bool hidden, bool busy)
    {
        // Coming back to the window counts as input: the first frame after it is drawn at once.
        if (busy || focused != _wasFocused) _lastBusy = now;
        _wasFocused = focused;
        bool still = now - _lastBusy >= StillAfterSeconds;
        (Mode, double rate) = (hidden, focused, still) switch
        {
            (true, _, _) => ("hidden", BackgroundStillRate),
            (false, false, true) => ("background, still", BackgroundStillRate),
            (false, false, false) => ("background", BackgroundMovingRate),
            (false, true, true) => ("still", StillRate),
            _ => ("full", 0),
        };
        return rate > 0 ? 1.0 / rate : 0;
    }
}
