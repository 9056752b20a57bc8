using System.Globalization;

namespace Lexicosmos.Engine;

/// <summary>
/// A one-line text input. While focused it takes typed characters (any script), Backspace, Delete,
/// arrows, Home, End and Ctrl+V. Enter ends the edit and fires <see cref="OnEndEdit"/> with the text;
/// Escape or a click elsewhere ends it too, but fires the event only when the text was changed, so that
/// merely passing through a field (click in, click a label in the scene) submits nothing.
/// </summary>
public sealed class InputField : Component
{
    public readonly UIEvent<string> OnEndEdit = new();
    public readonly UIEvent<string> OnValueChanged = new();
    /// <summary>Enter pressed in the field (before the end-of-edit event that follows it).</summary>
    public readonly UIEvent<string> OnSubmit = new();

    /// <summary>Where Tab (and Shift+Tab) moves the keyboard; null keeps it here.</summary>
    public InputField? NextField, PreviousField;
    /// <summary>Set when Tab has left this field for another; the UI system moves the focus there.</summary>
    internal InputField? TabTarget;

    string _text = "";
    int _caret;

    public string Placeholder = "";
    public float FontSize = 22f;
    public Color32 TextColor = Color32.White;
    public Color32 PlaceholderColor = new(200, 205, 230, 130);
    public Color32 BackgroundColor = new(14, 20, 44, 255);
    public Color32 FocusedBorderColor = new(120, 170, 255, 255);
    public float CornerRadius = 10f;
    public int CharacterLimit = 100;

    public bool IsFocused { get; private set; }

    public string Text
    {
        get => _text;
        set
        {
            _text = Limit(value ?? "");
            // A text put in by code replaces what was there: typing goes on after it, as after ReplaceText.
            _caret = _text.Length;
            // Text set by code is not an edit: leaving the field afterwards submits nothing.
            _textAtFocus = _text;
        }
    }

    /// <summary>
    /// Puts a text in the field with the caret at its end, without a value-changed event: for a list that
    /// fills the field with the entry the user moves to, which is a choice, not typing.
    /// </summary>
    public void ReplaceText(string text)
    {
        _text = Limit(text ?? "");
        _caret = _text.Length;
    }

    /// <summary>Caret position, in UTF-16 units from the start, always on a character boundary.</summary>
    public int CaretPosition => _caret;

    public void Focus()
    {
        if (IsFocused) return;
        IsFocused = true;
        _caret = _text.Length;
        _textAtFocus = _text;
    }

    string _textAtFocus = "";

    /// <summary>Leaves the field; the end-of-edit event fires with the text.</summary>
    public void EndEdit()
    {
        if (!IsFocused) return;
        IsFocused = false;
        OnEndEdit.Invoke(_text);
    }

    /// <summary>Leaves the field without Enter: the end-of-edit event fires only if the text was edited.</summary>
    public void LeaveField()
    {
        if (!IsFocused) return;
        if (_text != _textAtFocus) EndEdit();
        else IsFocused = false;
    }

    /// <summary>Applies one frame of keyboard input to a focused field.</summary>
    public void ApplyKeyboard(RawInput input, IClipboard clipboard)
    {
        if (!IsFocused) return;
        string before = _text;
        bool control = input.Control;
        if (control && input.KeysDown.Contains(Key.V)) Insert(clipboard.GetText() ?? "");
        else if (!control && input.Text.Length > 0) Insert(input.Text);

        if (input.KeysDown.Contains(Key.Backspace) && _caret > 0)
        {
            int start = PreviousBoundary(_caret);
            _text = _text.Remove(start, _caret - start);
            _caret = start;
        }
        if (input.KeysDown.Contains(Key.Delete) && _caret < _text.Length)
            _text = _text.Remove(_caret, NextBoundary(_caret) - _caret);
        if (input.KeysDown.Contains(Key.Left)) _caret = PreviousBoundary(_caret);
        if (input.KeysDown.Contains(Key.Right)) _caret = NextBoundary(_caret);
        if (input.KeysDown.Contains(Key.Home)) _caret = 0;
        if (input.KeysDown.Contains(Key.End)) _caret = _text.Length;
        if (_text != before) OnValueChanged.Invoke(_text);
        if (input.KeysDown.Contains(Key.Enter) || input.KeysDown.Contains(Key.KeypadEnter))
        {
            OnSubmit.Invoke(_text);
            EndEdit();
        }
        else if (input.KeysDown.Contains(Key.Escape)) LeaveField();
        else if (input.KeysDown.Contains(Key.Tab) && (input.Shift ? PreviousField : NextField) is { } target && target != this)
        {
            TabTarget = target;
            LeaveField();
        }
    }

    void Insert(string s)
    {
        // One line only: line breaks and other control characters are dropped.
        var clean = new string(s.Where(c => !char.IsControl(c)).ToArray());
        int room = CharacterLimit > 0 ? CharacterLimit - _text.Length : int.MaxValue;
        if (room <= 0 || clean.Length == 0) return;
        if (clean.Length > room)
        {
            // Never keep half of a surrogate pair at the cut.
            int cut = room;
            if (char.IsHighSurrogate(clean[cut - 1])) cut--;
            if (cut == 0) return;
            clean = clean[..cut];
        }
        _text = _text.Insert(_caret, clean);
        _caret += clean.Length;
    }

    string Limit(string s) => CharacterLimit > 0 && s.Length > CharacterLimit ? s[..CharacterLimit] : s;

    int PreviousBoundary(int index)
    {
        if (index <= 0) return 0;
        int last = 0;
        var e = StringInfo.GetTextElementEnumerator(_text);
        while (e.MoveNext() && e.ElementIndex < index) last = e.ElementIndex;
        return last;
    }

    int NextBoundary(int index)
    {
        var e = StringInfo.GetTextElementEnumerator(_text);
        while (e.MoveNext())
            if (e.ElementIndex > index) return e.ElementIndex;
        return _text.Length;
    }
}
