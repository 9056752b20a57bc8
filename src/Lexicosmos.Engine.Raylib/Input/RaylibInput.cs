using System.Numerics;
using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Lexicosmos.Engine.Raylib.Input;

/// <summary>
/// Reads the real mouse and keyboard once per frame into the engine's <see cref="RawInput"/>. The input
/// object and its key sets are the same every frame, filled again: a frame of the window allocates nothing
/// for its input (the scene reads them during its step only).
/// </summary>
sealed class RaylibInput : IDisposable
{
    readonly X11ClickWatcher? _clicks = X11ClickWatcher.TryOpen();
    readonly X11KeyWatcher? _keys = X11KeyWatcher.TryOpen();
    readonly List<KeyStroke> _xPresses = new(), _strokes = new();
    readonly OrderedTyping _order = new();
    readonly MouseButtonLatch _left = new(), _right = new(), _middle = new(), _back = new(), _forward = new();
    readonly StringBuilder _typed = new();
    readonly KeyPressQueue _presses = new();
    readonly HashSet<Key> _held = new(), _down = new();
    readonly RawInput _raw = new();
    readonly HashSet<Key> _modifiersLastFrame = new();
    static readonly Key[] Modifiers = [Key.LeftControl, Key.RightControl, Key.LeftAlt, Key.RightAlt, Key.LeftShift, Key.RightShift];

    public RawInput Read(int screenHeight)
    {
        Vector2 mouse = RL.GetMousePosition();
        Span<bool> clicked = stackalloc bool[5];
        _clicks?.Drain(clicked);
        // A click seen only by the X11 watcher counts when the pointer is over this window.
        if (!RL.IsCursorOnScreen()) clicked.Clear();
        // raylib's queue holds every press since the last poll, in order, even of a key pressed and
        // released in between (slow frames) or pressed twice: the key states alone would miss those.
        for (int k = RL.GetKeyPressed(), guard = 0; k != 0 && guard < 64; k = RL.GetKeyPressed(), guard++)
            if (KeyMap.FromRaylib((KeyboardKey)k) is { } queued) _presses.Add(queued);
        _held.Clear();
        var keys = KeyMap.All;
        for (int i = 0; i < keys.Count; i++)
        {
            var (key, rk) = keys[i];
            if (KeyMap.Repeats(key) && RL.IsKeyPressedRepeat(rk)) _presses.Add(key);
            if (RL.IsKeyDown(rk)) _held.Add(key);
        }
        _presses.TakeFrame(_down);
        // Such a key was held for part of the frame: a modifier pressed and released in it (xdotool's
        // ctrl+s) still modifies the key that came with it.
        _held.UnionWith(_down);
        // A modifier held at the last poll and let go since still modifies a key pressed since: on a slow
        // frame Ctrl can come down in one poll while S comes, and Ctrl goes up, before the next.
        foreach (var m in Modifiers)
        {
            bool now = _held.Contains(m);
            if (_modifiersLastFrame.Contains(m)) _held.Add(m);
            if (now) _modifiersLastFrame.Add(m);
            else _modifiersLastFrame.Remove(m);
        }
        _typed.Clear();
        for (int ch = RL.GetCharPressed(), guard = 0; ch != 0 && guard < 256; ch = RL.GetCharPressed(), guard++)
        {
            if (Rune.IsValid(ch)) _typed.Append(char.ConvertFromUtf32(ch));
        }
        // raylib counts pixels from the top; the engine counts them from the bottom.
        _raw.MousePosition = new Vector2(mouse.X, screenHeight - mouse.Y);
        _raw.LeftButton = Button(_left, MouseButton.Left, clicked[0]);
        _raw.RightButton = Button(_right, MouseButton.Right, clicked[1]);
        _raw.MiddleButton = Button(_middle, MouseButton.Middle, clicked[2]);
        // X buttons 8 and 9, the side buttons, reach raylib as its "side" and "extra" buttons.
        _raw.BackButton = Button(_back, MouseButton.Side, clicked[3]);
        _raw.ForwardButton = Button(_forward, MouseButton.Extra, clicked[4]);
        _raw.Wheel = RL.GetMouseWheelMove();
        _raw.KeysDown = _down;
        _raw.KeysHeld = _held;
        // An empty builder gives the empty string, not a new one.
        _raw.Text = _typed.ToString();
        // Typing in the order it was done, where the X server can tell it; else text first, keys after.
        _xPresses.Clear();
        _strokes.Clear();
        _keys?.Drain(_xPresses);
        if (_keys is { Listening: true })
        {
            _order.Merge(_xPresses, _raw.Text, _strokes);
            _raw.Strokes = _strokes;
        }
        else
        {
            _raw.Strokes = null;
        }
        return _raw;
    }

    static bool Button(MouseButtonLatch latch, MouseButton b, bool clickedBetweenFrames) =>
        latch.Update(RL.IsMouseButtonDown(b), RL.IsMouseButtonPressed(b), RL.IsMouseButtonReleased(b) || clickedBetweenFrames);

    public void Dispose()
    {
        _clicks?.Dispose();
        _keys?.Dispose();
    }
}
