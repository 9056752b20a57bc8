namespace Lexicosmos.Engine;

/// <summary>Modifier keys held when a key went down.</summary>
[Flags]
public enum KeyModifiers
{
    None = 0,
    Shift = 1,
    Control = 2,
    Alt = 4,
}

/// <summary>
/// One step of typing, in the order the user made them: characters typed (<see cref="Text"/>, already
/// composed, any script) or a key that went down (<see cref="Key"/>), with the modifiers held then.
/// A text field applies a frame's strokes one after the other, so "ab", Backspace, "c" gives "ac"
/// however quickly it came.
/// </summary>
public readonly record struct KeyStroke(Key Key, string Text, KeyModifiers Modifiers)
{
    public static KeyStroke Typed(string text, KeyModifiers modifiers = KeyModifiers.None) => new(Key.None, text, modifiers);

    public static KeyStroke Pressed(Key key, KeyModifiers modifiers = KeyModifiers.None) => new(key, "", modifiers);

    public bool IsText => Text.Length > 0;

    public bool Shift => (Modifiers & KeyModifiers.Shift) != 0;

    /// <summary>Control or Alt held: the stroke is a shortcut's, not typing.</summary>
    public bool IsShortcut => (Modifiers & (KeyModifiers.Control | KeyModifiers.Alt)) != 0;

    /// <summary>
    /// Characters that are typing, not a shortcut's: none of Control and Alt held, or both (AltGr, as
    /// Windows reports it, types the third letter of a key: Polish ą, German @).
    /// </summary>
    public bool IsTyping => IsText && (!IsShortcut || (Modifiers & (KeyModifiers.Control | KeyModifiers.Alt)) == (KeyModifiers.Control | KeyModifiers.Alt));

    /// <summary>Control held and Alt not.</summary>
    public bool ControlOnly => (Modifiers & (KeyModifiers.Control | KeyModifiers.Alt)) == KeyModifiers.Control;
}
