using System.Numerics;

namespace Lexicosmos.Engine;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One finger this frame; positions in pixels with the origin at the bottom left.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

public enum Key
{
    None,
    Escape, Enter, KeypadEnter, Backspace, Delete, Tab, Space,
    Left, Right, Up, Down, Home, End, PageUp, PageDown,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Minus, Equals, F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

/// <summary>
/// What an input device reports for one frame. Mouse positions have the origin at the bottom left.
/// When <see cref="Touches"/> is set (a touch screen or a scripted test), those touches are used as they
/// are; otherwise the mouse and keyboard are turned into touches by <see cref="DesktopTouchEmulator"/>.
/// A window backend may fill one instance again every frame (the frame reads it during its step only).
/// </summary>
public sealed record RawInput
{
    public Vector2 MousePosition { get; set; }
    public bool LeftButton { get; set; }
    public bool RightButton { get; set; }
    public bool MiddleButton { get; set; }
    /// <summary>The mouse's back and forward side buttons (browser-style history).</summary>
    public bool BackButton { get; set; }
    public bool ForwardButton { get; set; }
    /// <summary>Wheel notches this frame; positive away from the user.</summary>
    public float Wheel { get; set; }
    public IReadOnlySet<Key> KeysDown { get; set; } = EmptyKeys;
    public IReadOnlySet<Key> KeysHeld { get; set; } = EmptyKeys;
    /// <summary>Characters typed this frame (already composed, any script).</summary>
    public string Text { get; set; } = "";
    /// <summary>
    /// This frame's typing in the order it happened, characters and keys interleaved, when the device can
    /// tell it. Null when it cannot: text fields then take <see cref="Text"/> first and <see cref="KeysDown"/> after.
    /// </summary>
    public IReadOnlyList<KeyStroke>? Strokes { get; set; }
    public IReadOnlyList<Touch>? Touches { get; set; }

    static readonly IReadOnlySet<Key> EmptyKeys = new HashSet<Key>();

    public static RawInput None(Vector2 mouse) => new() { MousePosition = mouse };

    public bool Shift => KeysHeld.Contains(Key.LeftShift) || KeysHeld.Contains(Key.RightShift);
    public bool Control => KeysHeld.Contains(Key.LeftControl) || KeysHeld.Contains(Key.RightControl);
    public bool Alt => KeysHeld.Contains(Key.LeftAlt) || KeysHeld.Contains(Key.RightAlt);

    /// <summary>The modifiers held this frame.</summary>
    public KeyModifiers Modifiers =>
        (Shift ? KeyModifiers.Shift : 0) | (Control ? KeyModifiers.Control : 0) | (Alt ? KeyModifiers.Alt : 0);

    /// <summary>
    /// The frame's strokes: <see cref="Strokes"/> when the device gave them, else the typed text and then
    /// the keys that went down (every stroke with the modifiers held this frame).
    /// </summary>
    public void AppendStrokes(List<KeyStroke> into)
    {
        if (Strokes != null)
        {
            into.AddRange(Strokes);
            return;
        }
        var modifiers = Modifiers;
        if (Text.Length > 0) into.Add(KeyStroke.Typed(Text, modifiers));
        foreach (var key in KeysDown) into.Add(KeyStroke.Pressed(key, modifiers));
    }
}
