/*
 * Checks that characters and keys arriving together in one frame are applied in the order they
 * were pressed. The tests pass ordered strokes to Scene.Step through Frame, after a click from
 * UiFixture has focused the field. They also cover what happens to strokes that follow a change of
 * focus: they go on to the next field, wait for a field to take the keyboard, or are dropped. The
 * last test covers the length limit.
 */
using System.Numerics;
using Lexicosmos.Engine.Tests.Support;

namespace Lexicosmos.Engine.Tests.UI;

/// <summary>
/// A frame's typing as the window reads it from the X server: characters and keys interleaved in the
/// order pressed. However many come in one frame, the field ends as if they had come one by one.
/// </summary>
public class TypingOrderTests
{
    static KeyStroke T(string text) => KeyStroke.Typed(text);
    static KeyStroke K(Key key, KeyModifiers modifiers = KeyModifiers.None) => KeyStroke.Pressed(key, modifiers);

    /// <summary>
    /// The pointer rests on an empty spot with no button down, so the frame cannot move the focus
    /// by a click.
    /// </summary>
    static void Frame(UiFixture ui, params KeyStroke[] strokes) =>
        ui.Scene.Step(TestScenes.Dt, new RawInput { MousePosition = ui.MouseAt(UiFixture.Empty), Strokes = strokes });

    /// <summary>
    /// Adds a further field on the fixture's canvas; y is the top edge in UI pixels and must keep
    /// clear of the other widgets.
    /// </summary>
    static InputField Field(UiFixture ui, string name, float y)
    {
        var o = ui.Scene.CreateObject(name, ui.Field.SceneObject.Parent);
        o.AddComponent<UIRect>().Place(Vector2.Zero, Vector2.Zero, new Vector2(100, y), new Vector2(200, 40));
        return o.AddComponent<InputField>();
    }

    /// <summary>
    /// Pairs of strokes and the text they must leave. In the first, ten Backspaces meet seven
    /// letters and the three extra ones do nothing. In "kin", two Lefts put the caret after the k,
    /// Delete takes the i, and "a" makes "kan".
    /// </summary>
    public static TheoryData<KeyStroke[], string> Bursts() => new()
    {
        // "abcdefg", ten Backspaces, "river": all in one frame.
        { [T("a"), T("b"), T("c"), T("d"), T("e"), T("f"), T("g"), .. Enumerable.Repeat(K(Key.Backspace), 10), T("r"), T("i"), T("v"), T("e"), T("r")], "river" },
        { [T("ab"), K(Key.Backspace), T("c")], "ac" },
        { [T("word"), K(Key.Home), T("a "), K(Key.End), T("s")], "a words" },
        { [T("kin"), K(Key.Left), K(Key.Left), K(Key.Delete), T("a")], "kan" },
        // Shortcuts never edit: Ctrl+Home, Alt+Left, Ctrl+S, Ctrl+Space and their characters.
        { [T("king"), K(Key.Home, KeyModifiers.Control), K(Key.Left, KeyModifiers.Alt), K(Key.S, KeyModifiers.Control),
            T(" ", KeyModifiers.Control), T("x")], "kingx" },
        // AltGr, reported as Control and Alt together, types.
        { [T("wi"), T("ą", KeyModifiers.Control | KeyModifiers.Alt), T("z")], "wiąz" },
        // Ctrl+A selects all: the next character replaces it; Shift+Left selects one.
        { [T("ocean"), K(Key.A, KeyModifiers.Control), T("r")], "r" },
        { [T("ocean"), K(Key.Left, KeyModifiers.Shift), K(Key.Left, KeyModifiers.Shift), T("r")], "ocer" },
        { [T("ocean"), K(Key.A, KeyModifiers.Control), K(Key.Backspace), T("sea")], "sea" },
    };

    static KeyStroke T(string text, KeyModifiers modifiers) => KeyStroke.Typed(text, modifiers);

    [Theory]
    [MemberData(nameof(Bursts))]
    public void A_burst_in_one_frame_edits_as_if_typed_slowly(KeyStroke[] burst, string expected)
    {
        var ui = new UiFixture();
        ui.Click(UiFixture.FieldAt);
        Frame(ui, burst);
        Assert.Equal(expected, ui.Field.Text);

        // The same strokes one frame each.
        var slow = new UiFixture();
        slow.Click(UiFixture.FieldAt);
        // A separate fixture gets one stroke per frame, so the burst is held to the same result as
        // slow typing.
        foreach (var s in burst) Frame(slow, s);
        Assert.Equal(expected, slow.Field.Text);
    }

    [Fact]
    public void Tab_inside_a_frame_hands_the_strokes_after_it_to_the_next_field()
    {
        var ui = new UiFixture();
        var b = Field(ui, "B", 300);
        var c = Field(ui, "C", 400);
        var submitted = new List<string>();
        c.OnSubmit.AddListener(submitted.Add);
        ui.Field.NextField = b;
        b.NextField = c;
        ui.Click(UiFixture.FieldAt);

        // The two Tabs split one frame's strokes among three fields, so focus has to move while
        // the strokes are still being worked through.
        Frame(ui, T("m"), T("a"), T("n"), K(Key.Tab), T("k"), T("i"), T("n"), T("g"), K(Key.Tab), T("woman"), K(Key.Enter));

        Assert.Equal(("man", "king", "woman"), (ui.Field.Text, b.Text, c.Text));
        Assert.Equal(["woman"], submitted);
    }

    [Fact]
    public void What_is_typed_straight_after_Enter_goes_to_the_field_that_takes_the_keyboard_next()
    {
        var ui = new UiFixture();
        // Selects the submitted text, so whatever is typed next replaces "king" instead of being
        // added to it.
        ui.Field.OnSubmit.AddListener(_ => ui.Field.SelectAll());
        ui.Click(UiFixture.FieldAt);

        Frame(ui, T("king"), K(Key.Enter), T("q"), T("u"));
        Assert.False(ui.Field.IsFocused);
        // The field lost focus at Enter with "q" and "u" still waiting. They must go in first when
        // it is focused again, ahead of the "een" of the next frame.
        ui.Scene.UI.Focus(ui.Field);
        Frame(ui, T("een"));

        Assert.Equal("queen", ui.Field.Text);
    }

    [Fact]
    public void Strokes_left_when_no_field_takes_the_keyboard_are_dropped_after_a_few_frames()
    {
        var ui = new UiFixture();
        ui.Click(UiFixture.FieldAt);
        // Escape leaves "a" in the field but takes the focus away, so "b" has nowhere to go.
        Frame(ui, T("a"), K(Key.Escape), T("b"));
        // Five empty frames are long enough for the waiting "b" to be dropped; otherwise the
        // result would be "abc".
        for (int i = 0; i < 5; i++) Frame(ui);
        ui.Scene.UI.Focus(ui.Field);
        Frame(ui, T("c"));

        Assert.Equal("ac", ui.Field.Text);
    }

    [Fact]
    public void The_length_limit_stops_typing_and_refuses_a_paste_that_does_not_fit_with_a_hint()
    {
        var ui = new UiFixture();
        ui.Field.CharacterLimit = 8;
        ui.Click(UiFixture.FieldAt);
        Frame(ui, T("sea"));
        // 17 characters on top of "sea" make 20, over the limit of 8. The paste is refused whole,
        // not cut to fit.
        ui.Scene.Clipboard.SetText("a very long paste");
        Frame(ui, K(Key.V, KeyModifiers.Control));
        Assert.Equal("sea", ui.Field.Text);
        Assert.True(ui.Field.LimitReached);
        Assert.Equal("8 characters at most", ui.Field.LimitHint);

        // The next edit clears the warning and leaves "se".
        Frame(ui, K(Key.Backspace));
        Assert.False(ui.Field.LimitReached);
        // "se" and "horses" fill the 8 exactly; the "x" is the ninth character, is refused and
        // raises the warning again.
        Frame(ui, T("horses"), T("x"));
        Assert.Equal("sehorses", ui.Field.Text);
        Assert.True(ui.Field.LimitReached);
    }
}
