namespace Lexicosmos.Engine.Raylib.Input;

/// <summary>
/// Key presses in the order they came, handed out so that none is lost. raylib reports every press
/// since the last frame, but a frame's input holds the set of keys pressed in it, so a key pressed
/// twice between two frames (quick Backspaces during a slow frame) would count once. Each frame takes
/// the presses in order until one key comes a second time; that press and all after it wait for the
/// next frame, so every press counts and their order is kept.
/// </summary>
sealed class KeyPressQueue
{
    // Far more than anyone types between frames; a stalled app does not pile up presses without end.
    const int MaxPending = 256;

    readonly Queue<Key> _pending = new();

    /// <summary>Presses waiting for a later frame.</summary>
    public int Pending => _pending.Count;

    public void Add(Key key)
    {
        if (_pending.Count < MaxPending) _pending.Enqueue(key);
    }

    /// <summary>The keys pressed in this frame: the waiting presses up to the first repeated key.</summary>
    public HashSet<Key> TakeFrame()
    {
        var down = new HashSet<Key>();
        TakeFrame(down);
        return down;
    }

    /// <summary>The same, into a set the caller clears and keeps from frame to frame.</summary>
    public void TakeFrame(HashSet<Key> down)
    {
        down.Clear();
        while (_pending.TryPeek(out var key) && down.Add(key)) _pending.Dequeue();
    }
}
