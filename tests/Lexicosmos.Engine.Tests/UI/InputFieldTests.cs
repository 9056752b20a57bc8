/*
 * Checks how a text field takes focus, edits its text and ends an edit, driven through UiFixture
 * one frame at a time. A click on the field gives it the keyboard, Type and Press then send
 * characters and keys, and the fixture's EndEdits list shows which edits were submitted.
 * KeyWatcher and Recorder stand on the script side, to show which keys get past the field and that
 * frames keep running.
 */
using Lexicosmos.Engine.Tests.Support;

namespace Lexicosmos.Engine.Tests.UI;

public class InputFieldTests
{
    /// <summary>Notes what the scripts saw of the keyboard in each frame.</summary>
    sealed class KeyWatcher : ScriptComponent
    {
        public readonly List<string> Seen = new();
        protected internal override void Update()
        {
            // Down and held are joined with ||, so a key pressed in a frame is noted once for that
            // frame, not twice.
            foreach (var k in new[] { Key.Enter, Key.KeypadEnter, Key.Escape, Key.Backspace, Key.O })
                if (Scene.Input.GetKeyDown(k) || Scene.Input.GetKey(k)) Seen.Add(k.ToString());
            if (Scene.Input.TypedText.Length > 0) Seen.Add(Scene.Input.TypedText);
        }
    }

    [Fact]
    public void Click_focuses_typing_takes_any_script_and_backspace_removes_whole_characters()
    {
        var ui = new UiFixture();
        ui.Click(UiFixture.FieldAt);
        Assert.True(ui.Field.IsFocused);
        Assert.Same(ui.Field, ui.Scene.UI.FocusedField);

        ui.Type("caf");
        ui.Type("é");
        ui.Type("e\u0301"); // e + combining acute: one character on screen
        ui.Type("😀");
        Assert.Equal("café" + "e\u0301" + "😀", ui.Field.Text);

        // The emoji is two UTF-16 units, yet one Backspace must take both, and the next takes the
        // e together with its accent.
        ui.Press(Key.Backspace);
        Assert.Equal("cafée\u0301", ui.Field.Text);
        ui.Press(Key.Backspace);
        Assert.Equal("café", ui.Field.Text);
        ui.Press(Key.Backspace);
        Assert.Equal("caf", ui.Field.Text);
        Assert.Empty(ui.EndEdits);
    }

    [Theory]
    [InlineData(Key.Enter, true)]
    [InlineData(Key.KeypadEnter, true)]
    [InlineData(Key.Escape, false)]
    public void Enter_ends_the_edit_with_the_text_Escape_leaves_without_it_and_neither_reaches_the_scripts(Key key, bool submits)
    {
        var ui = new UiFixture();
        var watcher = ui.Scene.CreateObject("watcher").AddComponent<KeyWatcher>();
        ui.Click(UiFixture.FieldAt);
        ui.Type("dog");
        ui.Press(Key.O); // a camera key typed into the field is the field's
        ui.Press(key);
        ui.Press(key);   // now unfocused: this one is the scripts'

        Assert.Equal(submits ? new[] { "dog" } : [], ui.EndEdits);
        Assert.False(ui.Field.IsFocused);
        // The exact list proves three things: the typed "dog" and O stayed hidden from scripts, so
        // did the key that ended the edit, and the second press came through.
        Assert.Equal(new[] { key.ToString() }, watcher.Seen);
    }

    [Fact]
    public void Clicking_elsewhere_ends_the_edit_once_with_the_text()
    {
        var ui = new UiFixture();
        ui.Click(UiFixture.FieldAt);
        ui.Type("moon");
        ui.Click(UiFixture.Empty);
        // The second click finds no focused field and must not submit again.
        ui.Click(UiFixture.Empty);

        Assert.Equal(new[] { "moon" }, ui.EndEdits);
        Assert.Null(ui.Scene.UI.FocusedField);
    }

    [Fact]
    public void Passing_through_a_field_without_editing_submits_nothing_but_Enter_always_does()
    {
        var ui = new UiFixture();
        // Set before the field has focus, so the clicks that follow pass through without an edit
        // by the user.
        ui.Field.Text = "king";
        ui.Click(UiFixture.FieldAt);
        ui.Click(UiFixture.Empty);
        ui.Click(UiFixture.FieldAt);
        ui.Press(Key.Escape);
        Assert.Empty(ui.EndEdits);
        Assert.False(ui.Field.IsFocused);

        ui.Click(UiFixture.FieldAt);
        // Enter submits even unchanged text, unlike a click elsewhere or Escape.
        ui.Press(Key.Enter);
        Assert.Equal(new[] { "king" }, ui.EndEdits);

        // Text a script puts into the focused field (a picked word) is not the user's edit either.
        ui.Click(UiFixture.FieldAt);
        ui.Field.Text = "queen";
        ui.Click(UiFixture.Empty);
        Assert.Equal(new[] { "king" }, ui.EndEdits);
    }

    [Fact]
    public void Text_a_script_puts_into_the_focused_field_is_edited_from_its_end()
    {
        var ui = new UiFixture();
        ui.Click(UiFixture.FieldAt);
        // The caret must follow to the end: Backspace gives "ocea", then "s" gives "oceas" with
        // the caret at 5.
        ui.Field.Text = "ocean";
        ui.Press(Key.Backspace);
        ui.Type("s");
        Assert.Equal("oceas", ui.Field.Text);
        Assert.Equal(5, ui.Field.CaretPosition);
    }

    [Theory]
    [InlineData("naïve\nwords", "a naïve")]
    [InlineData("\n  \r\nnaïve words\r\nsecond line", "a naïve words")] // the first line that holds anything
    public void Ctrl_V_pastes_the_first_line_of_the_clipboard(string clipboard, string expected)
    {
        var ui = new UiFixture();
        ui.Scene.Clipboard.SetText(clipboard);
        ui.Click(UiFixture.FieldAt);
        ui.Type("a ");
        // The "v" character arrives in the same frame as the shortcut, as text, and must not be
        // typed as well. Control is passed as held but not as newly pressed.
        ui.Frame(UiFixture.Empty, text: "v", down: new[] { Key.V }, held: new[] { Key.LeftControl, Key.V });

        Assert.Equal(expected, ui.Field.Text);
    }

    [Fact]
    public void Character_limit_never_splits_a_surrogate_pair()
    {
        var ui = new UiFixture();
        // The limit counts UTF-16 units: "abc" uses 3 and the emoji needs 2, so it is refused
        // whole. The free unit still takes the "d".
        ui.Field.CharacterLimit = 4;
        ui.Click(UiFixture.FieldAt);
        ui.Type("abc😀");

        Assert.Equal("abc", ui.Field.Text);
        ui.Type("d");
        Assert.Equal("abcd", ui.Field.Text);
    }

    [Fact]
    public void Caret_moves_by_characters()
    {
        var ui = new UiFixture();
        ui.Click(UiFixture.FieldAt);
        ui.Type("a😀b");
        // Two steps left pass the b and then the whole emoji, so Delete removes the emoji and
        // leaves "ab".
        ui.Press(Key.Left);
        ui.Press(Key.Left);
        ui.Press(Key.Delete);
        Assert.Equal("ab", ui.Field.Text);
        ui.Press(Key.Home);
        ui.Type("x");
        Assert.Equal("xab", ui.Field.Text);
    }

    [Fact]
    public void A_throwing_end_edit_listener_is_logged_and_the_frame_goes_on()
    {
        var ui = new UiFixture();
        var after = ui.Scene.CreateObject("after").AddComponent<Recorder>();
        // The exception is thrown inside the frame that handles Enter, so that frame's script
        // update is the one at risk.
        ui.Field.OnEndEdit.AddListener(_ => throw new InvalidOperationException("listener broke"));
        ui.Click(UiFixture.FieldAt);
        ui.Type("x");
        ui.Press(Key.Enter);

        Assert.Contains(TestScenes.LogOf(ui.Scene).Lines, l => l.Contains("listener broke"));
        // Four frames in total: two for the click, one for typing and one for Enter. Counting the
        // updates shows that none was skipped.
        Assert.Equal(4, after.Journal.Count(l => l.Contains(".Update@")));
        Assert.False(ui.Field.IsFocused);
    }
}
