/*
 * Checks where keyboard focus sits and what Escape does in the main scene, driving it with clicks,
 * key presses and typed text. Each test builds its own scene with a returning user's settings,
 * acts on it, steps frames, and then reads the focused field, the open state of the panels and the
 * quit request. The small helpers look an object up under the canvas by path on each call, so they
 * need a scene that is already built.
 */
using Lexicosmos.App.Adverts;
using Lexicosmos.App.Analogy;
using Lexicosmos.App.Scenes;
using Lexicosmos.App.Tests.TestSupport;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Tests.Panels;

/// <summary>
/// Escape closes the topmost panel and otherwise ends the app; the search field has the keyboard
/// whenever no other field or panel has it.
/// </summary>
public sealed class EscapeAndFocusTests : WordServiceTestBase
{
    MainSceneFixture Ready() => NewScene(settings: MainSceneFixture.ReturningUser()).StartForInput();

    SceneObject Explorer(MainSceneFixture f) => f.Scene.Find($"{f.Parts.Canvas.Name}/{AnalogyExplorerPanel.PanelName}")!;
    Dropdown Languages(MainSceneFixture f) => f.Scene.Find($"{f.Parts.Canvas.Name}/{MainScene.LanguageName}")!.GetComponent<Dropdown>()!;
    SceneObject Launcher(MainSceneFixture f) => f.Scene.Find($"{f.Parts.Canvas.Name}/{AnalogyExplorerPanel.LaunchName}")!;

    [Fact]
    public void The_search_field_has_the_keyboard_from_the_first_frame_and_takes_typing()
    {
        // Built without Ready, so focus is checked after one explicit step.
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
        // Only the ending is compared, so the check does not depend on text the field already
        // holds.
        Assert.EndsWith("x", wordA.Text);
        Assert.Equal("", f.Parts.SearchField.Text);

        f.Press(Key.Escape);
        f.Step();
        Assert.False(Explorer(f).ActiveInHierarchy);
        Assert.False(f.Scene.QuitRequested);
        Assert.Same(f.Parts.SearchField, f.Scene.UI.FocusedField);
    }

    [Fact]
    public void Escape_closes_the_panels_from_the_top_down_and_then_ends_the_app()
    {
        var f = Ready();
        var adverts = Assert.IsType<HouseAdvertSdk>(f.Scene.Adverts);
        f.ClickOn(Launcher(f));
        // Opened after the explorer, yet expected to close after it: the presses below close
        // advert, explorer, then language list, so the order is not simply last opened, first
        // closed.
        Languages(f).IsOpen = true;
        adverts.Present();
        f.Step();

        f.Press(Key.Escape);
        Assert.False(adverts.IsShowing);
        Assert.True(Explorer(f).ActiveInHierarchy);

        f.Press(Key.Escape);
        Assert.False(Explorer(f).ActiveInHierarchy);
        Assert.True(Languages(f).IsOpen);

        f.Press(Key.Escape);
        Assert.False(Languages(f).IsOpen);
        // Three open things use up three presses; only the fourth may ask to quit.
        Assert.False(f.Scene.QuitRequested);

        f.Press(Key.Escape);
        Assert.True(f.Scene.QuitRequested);
    }
}
