/*
 * Drives the main screen with raw mouse and key input and counts the requests that reach the
 * neighbours endpoint, so a search is judged by what the service receives. The returning user's
 * settings are used, and the field has the focus as soon as the scene is ready for input. The
 * second test reads the selection in the field after a typed search and after one submitted
 * through the controller.
 */
using Lexicosmos.App.Tests.Support;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Tests.Search;

/// <summary>The search field on the main screen: only Enter searches, and the word searched stays selected.</summary>
public sealed class SearchFieldTests : WordServiceTestBase
{
    int Searches => Service.RequestsTo("/neighbours").Count;

    [Fact]
    public void Leaving_the_field_by_a_click_on_the_sky_a_drag_F1_or_Escape_searches_nothing_and_Enter_does()
    {
        var f = NewScene(settings: MainSceneFixture.ReturningUser()).StartForInput();
        f.WaitForThrottle();
        var field = f.Parts.SearchField;
        Assert.True(field.IsFocused);
        f.TypeText("river");

        var sky = new System.Numerics.Vector2(1000, 300);
        // Three steps make the drag: button down, a move with it held, then a further move with it
        // released. Each later step is measured from the same starting point on the sky.
        f.Scene.Step(0.05f, new RawInput { MousePosition = sky, LeftButton = true });
        f.Scene.Step(0.05f, new RawInput { MousePosition = sky + new System.Numerics.Vector2(-80, 30), LeftButton = true });
        f.Scene.Step(0.05f, new RawInput { MousePosition = sky + new System.Numerics.Vector2(-160, 60) });
        f.StepFor(0.2f);
        f.Press(Key.F1);
        f.StepFor(0.2f);
        f.Press(Key.F1);
        f.StepFor(0.2f);
        f.Press(Key.Escape);
        // The extra half second gives a search wrongly started by any of these actions time to
        // reach the service before the count is read.
        f.StepFor(0.5f);

        Assert.Equal(0, Searches);
        Assert.Equal("river", field.Text);

        // Enter is pressed only after the field has been given the focus again, since the actions
        // above were ways of leaving it.
        f.Scene.UI.Focus(field);
        f.Press(Key.Enter);
        // The indicator is also off before a search begins, so the request count is needed to know
        // that this one has happened.
        f.StepUntil(() => !f.Loading && Searches == 1);
        Assert.Equal("river", f.Controller.word);
    }

    [Fact]
    public void After_any_search_the_field_shows_the_word_selected_so_the_next_word_typed_replaces_it()
    {
        var f = NewScene(settings: MainSceneFixture.ReturningUser()).StartForInput();
        // The spaces around the word are trimmed, so the selection covers five characters from
        // position 0.
        f.Search("  ocean ");
        var field = f.Parts.SearchField;
        Assert.Equal("ocean", field.Text);
        Assert.Equal((0, 5), (field.SelectionStart, field.SelectionLength));

        // A search from elsewhere (here a word of the rank panel) shows its word the same way.
        f.WaitForThrottle();
        f.Controller.SubmitWord("sea");
        f.StepUntil(() => !f.Loading);
        Assert.Equal(("sea", 3), (field.Text, field.SelectionLength));

        f.Scene.UI.Focus(field);
        // Typing over the three selected letters leaves "k"; without the selection the old word
        // would remain in the text.
        f.TypeText("k");
        Assert.Equal("k", field.Text);
    }
}
