/*
 * Plays the main scene through clicks, typed text and key presses against a scripted word service,
 * and checks who receives the keyboard and what a press of Escape does. Ready builds the scene
 * with a chosen camera; a test then brings it to a view, for example a galaxy through Search, and
 * opens overlays on top. Whether Escape may quit shows in the Enabled flag of the TouchCamera,
 * which is off on the welcome view and under an overlay. The flag follows an overlay with a
 * frame's delay, so the tests step once more before they read it.
 */
using Lexicosmos.App.Adverts;
using Lexicosmos.App.Analogy;
using Lexicosmos.App.Help;
using Lexicosmos.App.Navigation;
using Lexicosmos.App.Scenes;
using Lexicosmos.App.Suggest;
using Lexicosmos.App.Tests.Support;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Tests.Panels;

/// <summary>
/// Escape quits only through the touch camera, while it flies a galaxy; the app's own overlays (the
/// controls, an advert, the suggestion list) are modal and close on it first. The search field has the
/// keyboard whenever no other field or panel has it.
/// </summary>
public sealed class EscapeAndFocusTests : WordServiceTestBase
{
    MainSceneFixture Ready(string camera = "touch") =>
        NewScene(new AppOptions { Camera = camera }, settings: MainSceneFixture.ReturningUser()).StartForInput();

    SceneObject Explorer(MainSceneFixture f) => f.Scene.Find($"{f.Parts.Canvas.Name}/{AnalogyExplorerPanel.PanelName}")!;
    SceneObject Launcher(MainSceneFixture f) => f.Scene.Find($"{f.Parts.Canvas.Name}/{AnalogyExplorerPanel.LaunchName}")!;
    /// <summary>
    /// Called only on scenes made with the default "touch" camera; with another option the
    /// component may be absent and the result null.
    /// </summary>
    static TouchCamera Navigation(MainSceneFixture f) => f.Parts.MainCameraObject.GetComponent<TouchCamera>()!;

    /// <summary>
    /// Answers a prefix with the matching words in fixed order: "k" and "kin" give all three,
    /// "kingd" only "kingdom". "king" comes first, which the test that presses Down relies on.
    /// Matching is ordinal, so an upper-case "K" finds nothing.
    /// </summary>
    void ServeSuggestions() =>
        Service.Suggest = r =>
        {
            string prefix = r.Field("prefix") ?? "";
            var words = new[] { "king", "kind", "kingdom" }.Where(w => w.StartsWith(prefix, StringComparison.Ordinal));
            return ScriptedReply.Json(System.Text.Json.JsonSerializer.Serialize(new { time = "t", message = new { prefix, words } }));
        };

    [Fact]
    public void The_search_field_has_the_keyboard_from_the_first_frame_and_takes_typing()
    {
        // Built without Ready, so that the single step below really is the scene's first frame.
        var f = NewScene(settings: MainSceneFixture.ReturningUser());
        f.Step();
        Assert.Same(f.Parts.SearchField, f.Scene.UI.FocusedField);

        f.TypeText("king");
        Assert.Equal("king", f.Parts.SearchField.Text);
    }

    [Fact]
    public void An_open_panel_keeps_the_keyboard_and_the_search_field_gets_it_back_once_it_closes()
    {
        var f = Ready();
        f.ClickOn(Launcher(f));
        f.Step();
        Assert.True(Explorer(f).ActiveInHierarchy);
        Assert.NotSame(f.Parts.SearchField, f.Scene.UI.FocusedField);

        // A word typed into the explorer's own field stays there.
        var wordA = Explorer(f).GetComponentsInChildren<InputField>().First();
        f.ClickOn(wordA.SceneObject);
        f.TypeText("x");
        Assert.EndsWith("x", wordA.Text);
        // Still empty, so the keystroke did not reach both fields.
        Assert.Equal("", f.Parts.SearchField.Text);

        // Closed through its script, as Escape leaves the explorer open. The search field takes
        // the focus back in the step that follows.
        Explorer(f).GetComponent<WordAnalogyExplorerScript>()!.Close();
        f.Step();
        Assert.Same(f.Parts.SearchField, f.Scene.UI.FocusedField);
    }

    [Fact]
    public void On_the_welcome_view_Escape_does_nothing_over_any_panel()
    {
        var f = Ready();
        Assert.True(f.Controller.IsWelcome);
        // With the touch camera off, nothing on this view turns Escape into a quit.
        Assert.False(Navigation(f).Enabled);
        f.TypeText("ki");
        f.Press(Key.Escape);
        f.Step();
        Assert.False(f.Scene.QuitRequested);
        Assert.True(f.Controller.IsWelcome);
        // Nothing was searched, and the field keeps the text typed.
        Assert.Empty(Service.RequestsTo("/neighbours"));
        Assert.Equal("ki", f.Parts.SearchField.Text);

        // The explorer and the language list are not the app's overlays: Escape leaves them as they are.
        f.ClickOn(Launcher(f));
        f.Step();
        f.Press(Key.Escape);
        f.Step();
        Assert.True(Explorer(f).ActiveInHierarchy);
        Assert.False(f.Scene.QuitRequested);
    }

    [Fact]
    public void On_the_not_available_view_Escape_does_nothing()
    {
        var f = Ready();
        f.Search("zzyzx");
        // Confirms the view first: had the word opened a galaxy, Escape would be expected to quit.
        Assert.True(f.Controller.IsNotFound);
        f.Press(Key.Escape);
        f.Step();
        Assert.False(f.Scene.QuitRequested);
    }

    [Theory]
    [InlineData("touch", true)]
    [InlineData("touch-soft", false)]
    [InlineData("pinch", false)]
    [InlineData("drag", false)]
    public void Over_a_galaxy_Escape_quits_with_the_touch_camera_and_never_with_another(string camera, bool quits)
    {
        var f = Ready(camera);
        f.Search("king");
        f.Step();
        Assert.False(f.Scene.QuitRequested);
        f.Press(Key.Escape);
        // Read straight after Press with no further step, so the key has to act within its own
        // frame. The log line then ties the quit to Escape.
        Assert.Equal(quits, f.Scene.QuitRequested);
        Assert.Equal(quits, f.Log.Lines.Contains("Escape pressed: quitting."));
    }

    [Fact]
    public void The_app_overlays_are_modal_and_Escape_closes_them_from_the_top_down_before_it_quits()
    {
        var f = Ready();
        f.Search("king");
        var adverts = Assert.IsType<HouseAdvertSdk>(f.Scene.Adverts);
        // The advert opens first and the help second, so the help is on top. Three presses follow:
        // the first closes the help, the second the advert, and the third quits.
        adverts.Present();
        f.Press(Key.F1);
        f.Step();
        Assert.False(Navigation(f).Enabled);

        f.Press(Key.Escape);
        Assert.False(f.Parts.Feature<HelpOverlay>().IsOpen);
        Assert.True(adverts.IsShowing);
        f.Press(Key.Escape);
        Assert.False(adverts.IsShowing);
        Assert.False(f.Scene.QuitRequested);
        // The touch camera needs this frame to come back on; only then is a press expected to
        // quit.
        f.Step();
        Assert.True(Navigation(f).Enabled);

        f.Press(Key.Escape);
        Assert.True(f.Scene.QuitRequested);
    }

    [Fact]
    public void Escape_in_the_frame_after_an_overlay_opened_closes_it_and_does_not_quit()
    {
        ServeSuggestions();
        var f = Ready();
        f.Search("ocean");
        f.Press(Key.F1);
        // No step lies between F1 and Escape, so the touch camera may not have been switched off
        // yet. The overlay must take the key all the same.
        f.Press(Key.Escape);
        Assert.False(f.Parts.Feature<HelpOverlay>().IsOpen);
        Assert.False(f.Scene.QuitRequested);

        f.ClickOn(f.Parts.SearchField.SceneObject);
        // Clears what the last search left in the field, so that the prefix asked for is "k"
        // alone.
        f.Parts.SearchField.Text = "";
        f.TypeText("k");
        var list = f.Parts.Feature<SuggestionList>();
        // The suggestions come from a service request, so the frame they appear in is not fixed.
        // Escape follows directly, again without a step in between.
        f.StepUntil(() => list.IsShown);
        f.Press(Key.Escape);
        Assert.False(list.IsShown);
        Assert.False(f.Scene.QuitRequested);
        f.Step();
        Assert.True(Navigation(f).Enabled);
    }

    [Fact]
    public void Escape_closes_the_suggestion_list_without_searching_the_typed_text()
    {
        ServeSuggestions();
        var f = Ready();
        f.Search("ocean");
        f.ClickOn(f.Parts.SearchField.SceneObject);
        f.Parts.SearchField.Text = "";
        foreach (char c in "kin") f.TypeText(c.ToString());
        var list = f.Parts.Feature<SuggestionList>();
        f.StepUntil(() => list.IsShown);
        f.Step();
        Assert.False(Navigation(f).Enabled);
        // Down copies the first suggestion into the field without searching it, so Escape has to
        // put "kin" back as well as close the list.
        f.Press(Key.Down);
        Assert.Equal("king", f.Parts.SearchField.Text);

        // Counted after the list is up, so any later increase is due to Escape or to the text it
        // restores.
        int searches = Service.RequestsTo("/neighbours").Count;
        int asked = Service.RequestsTo("/suggest").Count;
        f.Press(Key.Escape);
        Assert.False(list.IsShown);
        Assert.False(f.Scene.QuitRequested);
        Assert.Equal("kin", f.Parts.SearchField.Text);
        Assert.True(f.Parts.SearchField.IsFocused);
        // Gives a delayed search or suggestion request a full second to show itself.
        f.StepFor(1f);
        Assert.Equal(searches, Service.RequestsTo("/neighbours").Count);
        // The typed text put back is no new typing: the list is not asked for, nor shown, again.
        Assert.Equal(asked, Service.RequestsTo("/suggest").Count);
        Assert.False(list.IsShown);
        Assert.Equal("ocean", f.Controller.word);
        Assert.True(Navigation(f).Enabled);
        Assert.False(f.Scene.QuitRequested);
    }
}
