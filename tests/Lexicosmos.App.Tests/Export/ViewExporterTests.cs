/*
 * Presses the save and copy keys on a test scene and checks the files, banner and clipboard that
 * follow. Scene fixes the exporter's clock and sends its output below a temporary directory, so
 * file names can be predicted. Saving takes two steps: the key press writes the csv and queues a
 * picture request, then ServeCaptures plays the window's part by writing the picture and calling
 * Done, which brings the result to the banner. A test must therefore serve the queue before it
 * reads the success text.
 */
using Lexicosmos.App.Analogy;
using Lexicosmos.App.Export;
using Lexicosmos.App.Tests.Support;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Tests.Export;

public sealed class ViewExporterTests : WordServiceTestBase, IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each test gets a directory of its own.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("lexicosmos-export-").FullName;

    public void Dispose()
    {
        // A failed clean-up must not turn a passing test into a failing one.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The default "out" folder is not created here, so a successful save also shows that the
    /// exporter makes the folder itself. Because the clock stands still, two saves in one test fall
    /// in the same second.
    /// </summary>
    MainSceneFixture Scene(string? exportDir = null)
    {
        var f = NewScene(new AppOptions { ExportDir = exportDir ?? Path.Combine(_dir, "out") }).StartAndRegister();
        f.Parts.Feature<ViewExporter>().utcNow = () => new DateTime(2026, 12, 24, 8, 15, 0, DateTimeKind.Utc);
        return f;
    }

    /// <summary>Does what the window does with a picture request: writes a file and says so.</summary>
    static void ServeCaptures(Scene scene)
    {
        // Empties the whole queue, so a test that must know how many requests there were has to
        // read PendingCount first.
        while (scene.Capture.TryTake(out var request))
        {
            // These are the first four bytes of the PNG signature, not a picture; the tests look
            // only at whether the file exists.
            File.WriteAllBytes(request.Path, [0x89, (byte)'P', (byte)'N', (byte)'G']);
            request.Done(true, null);
        }
    }

    [Fact]
    public void Ctrl_s_writes_the_galaxy_as_csv_and_asks_for_the_picture_then_says_where_both_are()
    {
        var f = Scene();
        f.Search("ocean");

        f.Press(Key.S, Key.LeftControl);
        string csv = Path.Combine(_dir, "out", "ocean-20261224-081500Z.csv");
        Assert.True(File.Exists(csv));
        Assert.Null(f.Banner); // said once the picture is written
        ServeCaptures(f.Scene);

        var lines = File.ReadAllLines(csv);
        Assert.Equal("word,rank,similarity,x,y,kind", lines[0]);
        // One row per element of the galaxy, with the reply's rank and the element's kind.
        Assert.Equal(f.Elements.Count, lines.Length - 1);
        // The empty field after the rank is the similarity column. The x and y values before the
        // kind are left unchecked.
        Assert.Contains(lines, l => l.StartsWith("Ocean,0.95,,", StringComparison.Ordinal) && l.EndsWith(",Star", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("ocean-5,0.9995,,", StringComparison.Ordinal) && l.EndsWith(",Galaxy", StringComparison.Ordinal));
        Assert.True(File.Exists(Path.Combine(_dir, "out", "ocean-20261224-081500Z.png")));
        Assert.StartsWith("Saved to " + Path.Combine(_dir, "out", "ocean-20261224-081500Z.png"), f.Banner);
        Assert.True(f.Parts.Banner.IsNotice);

        // A second save in the same second keeps the first files.
        f.Press(Key.S, Key.LeftControl);
        ServeCaptures(f.Scene);
        Assert.True(File.Exists(Path.Combine(_dir, "out", "ocean-20261224-081500Z-2.csv")));
    }

    [Fact]
    public void Ctrl_s_while_an_advert_covers_the_view_saves_the_galaxy_once_the_advert_is_closed()
    {
        var f = Scene();
        f.Search("ocean");
        var adverts = (Lexicosmos.App.Adverts.HouseAdvertSdk)f.Scene.Adverts!;
        adverts.Present();
        f.Step();

        f.Press(Key.S, Key.LeftControl);
        f.Press(Key.S, Key.LeftControl);
        // A second of frames gives a save that does not wait time to show itself in the checks
        // below.
        f.StepFor(1f);
        Assert.Equal(0, f.Scene.Capture.PendingCount);
        // The folder may be missing or merely empty; testing Exists first keeps GetFiles from
        // throwing on a missing one.
        Assert.False(Directory.Exists(Path.Combine(_dir, "out")) && Directory.GetFiles(Path.Combine(_dir, "out")).Length > 0);
        Assert.Contains("An advert covers the view: it is saved once the advert is closed.", f.Log.Lines);

        adverts.CloseShown();
        f.Step();
        // Asked in the first frame without the advert, and only once for the two presses.
        Assert.Equal(1, f.Scene.Capture.PendingCount);
        // The overlay has to be gone by the time the picture is asked for, or it would be in the
        // picture.
        Assert.Null(f.Scene.Find(Lexicosmos.App.Adverts.HouseAdvertOverlay.ObjectName));
        ServeCaptures(f.Scene);
        Assert.True(File.Exists(Path.Combine(_dir, "out", "ocean-20261224-081500Z.csv")));
        Assert.StartsWith("Saved to " + Path.Combine(_dir, "out", "ocean-20261224-081500Z.png"), f.Banner);
    }

    [Fact]
    public void On_the_welcome_view_only_the_picture_is_saved()
    {
        var f = Scene();
        // With no word searched, the file name starts with "lexicosmos" instead of a word. This
        // press also covers the right Control key.
        f.Press(Key.S, Key.RightControl);
        ServeCaptures(f.Scene);

        // Comparing the full folder listing also proves that no csv was written.
        Assert.Equal(["lexicosmos-20261224-081500Z.png"], Directory.GetFiles(Path.Combine(_dir, "out")).Select(Path.GetFileName));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_is_said_on_the_banner_and_nothing_is_asked_of_the_window()
    {
        // A plain file standing where a parent folder is needed makes creating the folder fail
        // without any change of permissions.
        string blocked = Path.Combine(_dir, "a-file");
        File.WriteAllText(blocked, "");
        var f = Scene(Path.Combine(blocked, "sub"));
        f.Search("ocean");

        f.Press(Key.S, Key.LeftControl);

        Assert.StartsWith("Could not save the view to ", f.Banner);
        Assert.Equal(0, f.Scene.Capture.PendingCount);
    }

    [Fact]
    public void A_picture_the_window_could_not_write_is_said_as_a_failure()
    {
        var f = Scene();
        f.Press(Key.S, Key.LeftControl);
        // The request is taken by hand because ServeCaptures would report success.
        Assert.True(f.Scene.Capture.TryTake(out var request));
        request.Done(false, "the disk is full");

        Assert.Contains("the disk is full", f.Banner);
    }

    [Fact]
    public void Ctrl_c_copies_the_neighbours_one_per_line_but_not_while_the_explorers_field_has_the_keyboard()
    {
        var f = NewScene(settings: MainSceneFixture.ReturningUser()).StartForInput();
        f.Search("ocean");
        // The search field has the keyboard here, as whenever nothing else does: Ctrl+C still copies.
        Assert.Same(f.Parts.SearchField, f.Scene.UI.FocusedField);
        f.Press(Key.C, Key.LeftControl);
        // The searched word comes first in the labels and is not its own neighbour, so it is
        // skipped.
        Assert.Equal(string.Join("\n", CannedReplies.GalaxyLabels("ocean").Skip(1)), f.Scene.Clipboard.GetText());

        // A marker text: a copy made by the next Ctrl+C would overwrite it.
        f.Scene.Clipboard.SetText("mine");
        f.ClickOn(f.Scene.Find($"{f.Parts.Canvas.Name}/{AnalogyExplorerPanel.LaunchName}")!);
        f.Step();
        var wordA = f.Scene.Find($"{f.Parts.Canvas.Name}/{AnalogyExplorerPanel.PanelName}")!.GetComponentsInChildren<InputField>().First();
        f.ClickOn(wordA.SceneObject);
        Assert.Same(wordA, f.Scene.UI.FocusedField);
        f.Press(Key.C, Key.LeftControl);
        Assert.Equal("mine", f.Scene.Clipboard.GetText());
    }
}
