using System.Numerics;
using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Lexicosmos.Engine.Raylib.Input;

/// <summary>Reads the real mouse and keyboard once per frame into the engine's <see cref="RawInput"/>.</summary>
internal sealed class RaylibInput : IDisposable
{
    readonly X11ClickWatcher? _clicks = X11ClickWatcher.TryOpen();
    readonly MouseButtonLatch _left = new(), _right = new(), _middle = new(), _back = new(), _forward = new();
    readonly StringBuilder _typed = new();
    readonly KeyPressQueue _presses = new();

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
        var held = new HashSet<Key>();
        foreach (var (key, rk) in KeyMap.All)
        {
            if (KeyMap.Repeats(key) && RL.IsKeyPressedRepeat(rk)) _presses.Add(key);
            if (RL.IsKeyDown(rk)) held.Add(key);
        }
        var down = _presses.TakeFrame();
        // Such a key was held for part of the frame: a modifier pressed and released in it (xdotool's
        // ctrl+s) still modifies the key that came with it.
        held.UnionWith(down);
        _typed.Clear();
        for (int ch = RL.GetCharPressed(), guard = 0; ch != 0 && guard < 256; ch = RL.GetCharPressed(), guard++)
        {
            if (Rune.IsValid(ch)) _typed.Append(char.ConvertFromUtf32(ch));
        }
        return new RawInput
        {
            // raylib counts pixels from the top; the engine counts them from the bottom.
            MousePosition = new Vector2(mouse.X, screenHeight - mouse.Y),
            LeftButton = Button(_left, MouseButton.Left, clicked[0]),
            RightButton = Button(_right, MouseButton.Right, clicked[1]),
            MiddleButton = Button(_middle, MouseButton.Middle, clicked[2]),
            // X buttons 8 and 9, the side buttons, reach raylib as its "side" and "extra" buttons.
            BackButton = Button(_back, MouseButton.Side, clicked[3]),
            ForwardButton = Button(_forward, MouseButton.Extra, clicked[4]),
            Wheel = RL.GetMouseWheelMove(),
            KeysDown = down,
            KeysHeld = held,
            Text = _typed.ToString(),
        };
    }

    static bool Button(MouseButtonLatch latch, MouseButton b, bool clickedBetweenFrames) =>
        latch.Update(RL.IsMouseButtonDown(b), RL.IsMouseButtonPressed(b), RL.IsMouseButtonReleased(b) || clickedBetweenFrames);

    public void Dispose() => _clicks?.Dispose();
}
