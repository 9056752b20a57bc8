/*
 * Drives the widgets of a UiFixture through whole frames of input and then reads the focused
 * field, the texts and the recorded events. The tests begin by clicking the field, because typed
 * text and keys go to the field that has the focus. SecondField adds another field to the same
 * canvas for the test that moves between two.
 */
using System.Numerics;

namespace Lexicosmos.Engine.Tests.UI;

/// <summary>Tab between fields, Enter as a submit, and buttons that serve a focused field without ending its edit.</summary>
public class FieldNavigationTests
{
    /// <summary>
    /// Sits at y 300 to 340, clear of the fixture's widgets. The fields are not linked here: the
    /// caller sets NextField and PreviousField, one for each direction.
    /// </summary>
    static InputField SecondField(UiFixture ui)
    {
        var o = ui.Scene.CreateObject("Second", ui.Field.SceneObject.Parent);
        o.AddComponent<UIRect>().Place(Vector2.Zero, Vector2.Zero, new Vector2(100, 300), new Vector2(200, 40));
        return o.AddComponent<InputField>();
    }

    [Fact]
    public void Tab_moves_the_keyboard_to_the_next_field_and_shift_tab_back()
    {
        var ui = new UiFixture();
        var second = SecondField(ui);
        ui.Field.NextField = second;
        second.PreviousField = ui.Field;
        ui.Click(UiFixture.FieldAt);

        ui.Type("man");
        ui.Press(Key.Tab);
        Assert.Same(second, ui.Scene.UI.FocusedField);
        Assert.True(second.IsFocused);
        Assert.False(ui.Field.IsFocused);
        // Leaving an edited field by Tab ends its edit, as a click elsewhere does.
        Assert.Equal(["man"], ui.EndEdits);

        ui.Type("king");
        Assert.Equal("king", second.Text);
        // Tab must be repeated in held, because passing held replaces the default of treating the
        // pressed keys as held.
        ui.Frame(UiFixture.Empty, down: [Key.Tab], held: [Key.Tab, Key.LeftShift]);
        Assert.Same(ui.Field, ui.Scene.UI.FocusedField);
        ui.Type("!");
        // The first field kept its text while unfocused, and typing resumes at its end.
        Assert.Equal("man!", ui.Field.Text);
    }

    [Fact]
    public void Tab_without_a_next_field_leaves_the_focus_where_it_is()
    {
        var ui = new UiFixture();
        ui.Click(UiFixture.FieldAt);
        ui.Press(Key.Tab);

        Assert.Same(ui.Field, ui.Scene.UI.FocusedField);
    }

    [Fact]
    public void Enter_fires_submit_then_end_edit_and_a_click_elsewhere_fires_no_submit()
    {
        var ui = new UiFixture();
        var events = new List<string>();
        ui.Field.OnSubmit.AddListener(t => events.Add("submit " + t));
        ui.Field.OnEndEdit.AddListener(t => events.Add("end " + t));

        ui.Click(UiFixture.FieldAt);
        ui.Type("dog");
        // The click ends the first edit but leaves the text, so the "s" typed later makes "dogs".
        ui.Click(UiFixture.Empty);
        ui.Click(UiFixture.FieldAt);
        ui.Type("s");
        ui.Press(Key.Enter);

        Assert.Equal(["end dog", "submit dogs", "end dogs"], events);
    }

    [Fact]
    public void A_button_that_keeps_the_field_focused_is_clicked_without_ending_the_edit()
    {
        var ui = new UiFixture();
        ui.Button.KeepsFieldFocus = true;
        ui.Click(UiFixture.FieldAt);
        ui.Type("kin");
        ui.Click(UiFixture.ButtonAt);

        Assert.Equal(1, ui.Clicks);
        Assert.True(ui.Field.IsFocused);
        Assert.Empty(ui.EndEdits);

        // The same button with the flag off now takes the focus, so the difference comes from the
        // flag. "kin" is reported once, for this click and not the earlier one.
        ui.Button.KeepsFieldFocus = false;
        ui.Click(UiFixture.ButtonAt);
        Assert.False(ui.Field.IsFocused);
        Assert.Equal(["kin"], ui.EndEdits);
    }
}
