/*
 * Checks the help overlay through real key presses, typing and clicks on a full scene: how it
 * opens and closes, that it takes input before whatever lies under it, and that its card fits the
 * window. The last test needs no scene and compares the controls table with the readme.
 */
using Lexicosmos.App.Analogy;
using Lexicosmos.App.Help;
using Lexicosmos.App.Tests.Support;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Tests.Help;

public sealed class HelpOverlayTests : WordServiceTestBase
{
    MainSceneFixture Ready() => NewScene(settings: MainSceneFixture.ReturningUser()).StartForInput();

    /// <summary>
    /// Looked up by path on each call. The tests also read it while the panel is closed, so Find
    /// has to return inactive objects.
    /// </summary>
    SceneObject Explorer(MainSceneFixture f) => f.Scene.Find($"{f.Parts.Canvas.Name}/{AnalogyExplorerPanel.PanelName}")!;
    SceneObject Launcher(MainSceneFixture f) => f.Scene.Find($"{f.Parts.Canvas.Name}/{AnalogyExplorerPanel.LaunchName}")!;

    [Fact]
    public void F1_opens_the_controls_over_everything_and_escape_or_a_click_closes_them_first()
    {
        var f = Ready();
        var help = f.Parts.Feature<HelpOverlay>();
        Assert.False(help.IsOpen);

        f.Press(Key.F1);
        Assert.True(help.IsOpen);
        // Open, it has the keyboard: typing goes nowhere.
        f.TypeText("king");
        Assert.Equal("", f.Parts.SearchField.Text);
        f.Press(Key.Escape);
        Assert.False(help.IsOpen);
        // Escape can also ask the scene to quit; the press that closes the overlay must not get
        // that far.
        Assert.False(f.Scene.QuitRequested);

        // Over the analogy explorer, Escape closes the controls and leaves the explorer open.
        f.ClickOn(Launcher(f));
        f.Step();
        Assert.True(Explorer(f).ActiveInHierarchy);
        f.Press(Key.F1);
        f.Press(Key.Escape);
        Assert.False(help.IsOpen);
        Assert.True(Explorer(f).ActiveInHierarchy);
        // Closes the explorer first, so that finding it inactive at the end proves the click did
        // not reach the launcher.
        Explorer(f).GetComponent<Lexicosmos.App.Analogy.WordAnalogyExplorerScript>()!.Close();
        f.Step();

        // The overlay covers the launcher: the click only closes the overlay.
        f.Press(Key.F1);
        f.ClickOn(Launcher(f));
        f.Step();
        Assert.False(help.IsOpen);
        Assert.False(Explorer(f).ActiveInHierarchy);
        Assert.False(f.Scene.QuitRequested);
    }

    [Fact]
    public void A_question_mark_as_the_whole_search_text_opens_the_help_and_leaves_the_field_empty_but_inside_a_word_it_is_typed()
    {
        var f = Ready();
        f.ClickOn(f.Parts.SearchField.SceneObject);
        f.TypeText("?");
        f.Step();
        Assert.True(f.Parts.Feature<HelpOverlay>().IsOpen);
        Assert.Equal("", f.Parts.SearchField.Text);
        // An open overlay holds the keyboard, so it is closed before typing into the field again.
        f.Press(Key.Escape);

        f.ClickOn(f.Parts.SearchField.SceneObject);
        f.TypeText("why?");
        f.Step();
        Assert.False(f.Parts.Feature<HelpOverlay>().IsOpen);
        Assert.Equal("why?", f.Parts.SearchField.Text);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(1920, 1080)]
    [InlineData(640, 900)]
    public void The_controls_card_fits_inside_the_window(int width, int height)
    {
        var f = Ready();
        // The window is resized after the scene has started, so the layout has to follow the
        // current size rather than the one at start.
        f.Scene.ScreenWidth = width;
        f.Scene.ScreenHeight = height;
        f.Press(Key.F1);
        f.Step();

        var card = f.Scene.Find($"{Lexicosmos.App.Help.HelpFeature.HelpName}/Backdrop/Card")!;
        var rect = f.Scene.UI.RectOf(card);
        Assert.True(rect.X >= 0 && rect.Y >= 0 && rect.Right <= width && rect.Bottom <= height, $"The card is at {rect} in {width}x{height}.");
        // Guards against a card that fits only because it is tiny. One side reaching 60 percent is
        // enough: in 640x900 that is a width of 384 or a height of 540.
        Assert.True(rect.Width >= width * 0.6f || rect.Height >= height * 0.6f, $"The card is only {rect} in {width}x{height}.");
    }

    [Fact]
    public void The_readme_lists_the_same_controls_as_the_overlay()
    {
        // The tests run from a build output folder, so this climbs the parents to the first one
        // holding a README.md; dir ends as null when there is none.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "README.md"))) dir = dir.Parent;
        Assert.NotNull(dir);
        string readme = File.ReadAllText(Path.Combine(dir!.FullName, "README.md"));

        // The readme must hold each entry as a table row with exactly this spacing.
        foreach (var (doThis, toThat) in Controls.Table)
            Assert.Contains($"| {doThis} | {toThat} |", readme);
    }
}
