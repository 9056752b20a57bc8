namespace Lexicosmos.Engine.Raylib.Input;

/// <summary>
/// Puts raylib's typed characters in the order of the key presses read from the X server. The X side
/// knows the order of every press, and which presses type; raylib (through GLFW's input context) knows
/// best what they type: composed accents, keys remapped for a moment (as xdotool does for characters
/// the keyboard lacks), every script. Each press that types takes the next of raylib's characters. The
/// two sides read the display a moment apart, so a press seen without its character yet, or a character
/// without its press, waits up to <see cref="MaxWaitFrames"/> frames for the other; a press still alone
/// then types what the X side made of it (raylib keeps at most 16 characters a frame and drops the rest),
/// a character still alone is typed as it is.
/// </summary>
sealed class OrderedTyping
{
    public const int MaxWaitFrames = 2;

    /// <summary>What the X side types for a press whose character it cannot tell (raylib's is taken, or nothing).</summary>
    public const string Unknown = "\uFFFD";

    readonly List<KeyStroke> _waiting = new(), _all = new();
    int _waitingFrames;
    readonly Queue<string> _spare = new();
    int _spareFrames;

    /// <summary>
    /// One frame: the presses read from X since the last frame, in order, and the characters raylib gave
    /// (any number of runes); appends the frame's strokes to <paramref name="into"/>.
    /// </summary>
    public void Merge(IReadOnlyList<KeyStroke> presses, string typed, List<KeyStroke> into)
    {
        foreach (var rune in typed.EnumerateRunes()) _spare.Enqueue(rune.ToString());
        var all = _all;
        all.Clear();
        all.AddRange(_waiting);
        all.AddRange(presses);
        // Presses that have waited long enough: those still without a character type the X side's.
        int overdue = _waitingFrames >= MaxWaitFrames ? _waiting.Count : 0;
        _waiting.Clear();
        for (int i = 0; i < all.Count; i++)
        {
            var s = all[i];
            if (!s.IsText)
            {
                into.Add(s);
                continue;
            }
            if (_spare.Count > 0 && RaylibDropped(all, i, _spare.Peek()))
            {
                into.Add(s);
            }
            else if (_spare.Count > 0)
            {
                into.Add(KeyStroke.Typed(_spare.Dequeue(), s.Modifiers));
            }
            else if (i < overdue)
            {
                if (s.Text != Unknown) into.Add(s);
            }
            else
            {
                // Its character has not come through raylib yet: it and everything after it wait, in order.
                for (int j = i; j < all.Count; j++) _waiting.Add(all[j]);
                break;
            }
        }
        _waitingFrames = _waiting.Count == 0 ? 0 : overdue > 0 ? 1 : _waitingFrames + 1;

        if (_spare.Count == 0)
        {
            _spareFrames = 0;
        }
        else if (++_spareFrames > MaxWaitFrames)
        {
            // Characters no press asked for (an input method's text, a press the X side missed).
            while (_spare.Count > 0) into.Add(KeyStroke.Typed(_spare.Dequeue()));
            _spareFrames = 0;
        }
    }

    /// <summary>
    /// Whether raylib dropped this press's character: the X side read one for it, raylib's next differs,
    /// and that next is what a later press types. raylib drops what passes 16 characters between two of
    /// its polls, so the run after a long burst goes on with the later keys' characters; each press must
    /// not take the next one's.
    /// </summary>
    static bool RaylibDropped(List<KeyStroke> presses, int at, string next)
    {
        var press = presses[at];
        if (press.Text == Unknown || press.Text == next) return false;
        for (int j = at + 1; j < presses.Count; j++)
            if (presses[j].IsText && presses[j].Text == next) return true;
        return false;
    }
}
