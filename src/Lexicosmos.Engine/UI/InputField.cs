using System.Globalization;

namespace Lexicosmos.Engine;

/// <summary>
/// A one-line text input. While focused it takes typed characters (any script), Backspace, Delete,
/// arrows, Home, End (Shift with them selects), Ctrl+A and Ctrl+V, in the order they were typed. Enter
/// fires <see cref="OnSubmit"/> and then ends the edit; Tab or a click elsewhere end it too, and
/// every end fires <see cref="OnEndEdit"/> when the text was changed (or on Enter), so that merely
/// passing through a field submits nothing. A search listens to <see cref="OnSubmit"/>: only Enter asks.
/// Keys held with Control or Alt are shortcuts and never edit the text, Ctrl+A and Ctrl+V apart.
/// Escape cancels: it reports nothing; an overlay tied to the field (its suggestion list) may take it first.
/// </summary>
public sealed class InputField : Component
{
    public readonly UIEvent<string> OnEndEdit = new();
    public readonly UIEvent<string> OnValueChanged = new();
    /// <summary>Enter pressed in the field (before the end-of-edit event that follows it).</summary>
    public readonly UIEvent<string> OnSubmit = new();
    /// <summary>
    /// Asked first when Escape goes down in the field, by what Escape closes there (a list open under the
    /// field). When it answers true, Escape has been used: the field keeps the keyboard and ends no edit.
    /// </summary>
    public Func<bool>? EscapeTakenFirst;

    /// <summary>Where Tab (and Shift+Tab) moves the keyboard; null keeps it here.</summary>
    public InputField? NextField, PreviousField;
    /// <summary>Set when Tab has left this field for another; the UI system moves the focus there.</summary>
    internal InputField? TabTarget;

    string _text = "";
    int _caret;
    // The other end of the selection, or −1 when nothing is selected.
    int _anchor = -1;

    public string Placeholder = "";
    public float FontSize = 22f;
    public Color32 TextColor = Color32.White;
    public Color32 PlaceholderColor = new(200, 205, 230, 130);
    public Color32 BackgroundColor = new(14, 20, 44, 255);
    public Color32 FocusedBorderColor = new(120, 170, 255, 255);
    public Color32 SelectionColor = new(70, 110, 200, 200);
    public float CornerRadius = 10f;
    /// <summary>Most UTF-16 units the field holds; typing stops there and <see cref="LimitReached"/> says so.</summary>
    public int CharacterLimit = 100;

    public bool IsFocused { get; private set; }

    /// <summary>
    /// True since typing or a paste met <see cref="CharacterLimit"/> and was refused (a paste that does
    /// not fit goes in not at all, rather than cut), until the text next gets shorter or is replaced.
    /// </summary>
    public bool LimitReached { get; private set; }

    /// <summary>What the field shows while <see cref="LimitReached"/>.</summary>
    public string LimitHint => $"{CharacterLimit} characters at most";

    public string Text
    {
        get => _text;
        set
        {
            _text = Limit(value ?? "");
            // A text put in by code replaces what was there: typing goes on after it, as after ReplaceText.
            _caret = _text.Length;
            _anchor = -1;
            LimitReached = false;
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
        _anchor = -1;
        LimitReached = false;
    }

    /// <summary>Caret position, in UTF-16 units from the start, always on a character boundary.</summary>
    public int CaretPosition => _caret;

    /// <summary>Start of the selected text, in UTF-16 units (the caret when nothing is selected).</summary>
    public int SelectionStart => _anchor < 0 ? _caret : Math.Min(_anchor, _caret);

    /// <summary>Length of the selected text; 0 when nothing is selected.</summary>
    public int SelectionLength => _anchor < 0 ? 0 : Math.Abs(_anchor - _caret);

    /// <summary>Selects the whole text, so that what is typed next replaces it.</summary>
    public void SelectAll()
    {
        _anchor = _text.Length > 0 ? 0 : -1;
        _caret = _text.Length;
    }

    /// <summary>
    /// Takes the keyboard. The caret goes to the end of the text, unless part of it is selected (a field
    /// whose word was selected after a search keeps it selected when it gets the keyboard back).
    /// </summary>
    public void Focus()
    {
        if (IsFocused) return;
        IsFocused = true;
        if (SelectionLength == 0)
        {
            _anchor = -1;
            _caret = _text.Length;
        }
        _textAtFocus = _text;
    }

    string _textAtFocus = "";

    /// <summary>Does what Enter does: the submit event, then the end of the edit.</summary>
    public void Submit()
    {
        OnSubmit.Invoke(_text);
        if (IsFocused) EndEdit();
        else OnEndEdit.Invoke(_text);
    }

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

    /// <summary>
    /// Applies strokes from <paramref name="start"/> on, in order, until one ends the edit or moves the
    /// keyboard away (Enter, Escape, Tab to another field); returns how many it took. The rest belong to
    /// whatever has the keyboard next.
    /// </summary>
    public int Apply(IReadOnlyList<KeyStroke> strokes, int start, IClipboard clipboard)
    {
        if (!IsFocused) return 0;
        string before = _text;
        int i = start;
        while (i < strokes.Count && IsFocused)
        {
            var s = strokes[i++];
            if (Ends(s))
            {
                if (_text != before) OnValueChanged.Invoke(_text);
                Finish(s);
                // Text put back by what the stroke closed (a list that took Escape) is no typing.
                before = _text;
                break;
            }
            Edit(s, clipboard);
        }
        if (_text != before) OnValueChanged.Invoke(_text);
        return i - start;
    }

    bool Ends(KeyStroke s) => !s.IsText && !s.IsShortcut && s.Key switch
    {
        Key.Enter or Key.KeypadEnter or Key.Escape => true,
        Key.Tab => (s.Shift ? PreviousField : NextField) is { } target && target != this,
        _ => false,
    };

    void Finish(KeyStroke s)
    {
        switch (s.Key)
        {
            case Key.Enter or Key.KeypadEnter:
                OnSubmit.Invoke(_text);
                EndEdit();
                break;
            case Key.Escape:
                // Escape cancels: the field lets go of the keyboard and reports nothing.
                if (EscapeTakenFirst?.Invoke() != true) IsFocused = false;
                break;
            case Key.Tab:
                TabTarget = s.Shift ? PreviousField : NextField;
                LeaveField();
                break;
        }
    }

    void Edit(KeyStroke s, IClipboard clipboard)
    {
        if (s.IsText)
        {
            // Characters that come with Control or Alt held belong to a shortcut (AltGr's apart).
            if (s.IsTyping) Insert(s.Text, paste: false);
            return;
        }
        if (s.ControlOnly)
        {
            if (s.Key == Key.A) SelectAll();
            else if (s.Key == Key.V) Insert(FirstLine(clipboard.GetText() ?? ""), paste: true);
            return;
        }
        // Every other key with Control or Alt (Ctrl+Home, Alt+Left, …) is the app's shortcut, not the field's.
        if (s.IsShortcut) return;
        switch (s.Key)
        {
            case Key.Backspace:
                if (SelectionLength > 0) DeleteSelection();
                else if (_caret > 0) Delete(PreviousBoundary(_caret), _caret);
                break;
            case Key.Delete:
                if (SelectionLength > 0) DeleteSelection();
                else if (_caret < _text.Length) Delete(_caret, NextBoundary(_caret));
                break;
            case Key.Left:
                MoveCaret(s.Shift, SelectionLength > 0 && !s.Shift ? SelectionStart : PreviousBoundary(_caret));
                break;
            case Key.Right:
                MoveCaret(s.Shift, SelectionLength > 0 && !s.Shift ? SelectionStart + SelectionLength : NextBoundary(_caret));
                break;
            case Key.Home:
                MoveCaret(s.Shift, 0);
                break;
            case Key.End:
                MoveCaret(s.Shift, _text.Length);
                break;
        }
    }

    void MoveCaret(bool select, int to)
    {
        if (select) { if (_anchor < 0) _anchor = _caret; }
        else
        {
            _anchor = -1;
        }
        _caret = to;
        if (_anchor == _caret) _anchor = -1;
    }

    void Delete(int from, int to)
    {
        _text = _text.Remove(from, to - from);
        _caret = from;
        _anchor = -1;
        LimitReached = false;
    }

    void DeleteSelection() => Delete(SelectionStart, SelectionStart + SelectionLength);

    /// <summary>The first line of a pasted text that holds anything but white space (a whole line, untrimmed).</summary>
    public static string FirstLine(string pasted)
    {
        foreach (var line in pasted.Split('\n'))
            if (!string.IsNullOrWhiteSpace(line)) return line.TrimEnd('\r');
        return "";
    }

    void Insert(string s, bool paste)
    {
        // One line only: control characters are dropped.
        var clean = new string(s.Where(c => !char.IsControl(c)).ToArray());
        if (clean.Length == 0) return;
        int selected = SelectionLength;
        int room = CharacterLimit > 0 ? CharacterLimit - (_text.Length - selected) : int.MaxValue;
        if (clean.Length > room)
        {
            LimitReached = true;
            // A paste that does not fit would be cut somewhere in the middle of a word: it goes in not at all.
            if (paste) return;
            // Typing stops at the limit, never inside a surrogate pair.
            int cut = Math.Max(0, room);
            if (cut > 0 && char.IsHighSurrogate(clean[cut - 1])) cut--;
            if (cut == 0) return;
            clean = clean[..cut];
        }
        if (selected > 0) DeleteSelection();
        _text = _text.Insert(_caret, clean);
        _caret += clean.Length;
        _anchor = -1;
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
