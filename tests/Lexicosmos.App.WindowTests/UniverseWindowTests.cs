using System.Globalization;
using System.Text.Json;
using Lexicosmos.App.Search;
using Lexicosmos.App.WindowTests.Harness;
using Xunit.Abstractions;

namespace Lexicosmos.App.WindowTests;

/// <summary>
/// The universe view in the real window, with real X input: the Universe button shows every word as a
/// star with a hundred or more names that never overlap, a click on a named star searches it, a search
/// typed there flies to its star and ends in its galaxy, and Ctrl+U goes back to the universe.
/// </summary>
public sealed class UniverseWindowTests(ITestOutputHelper output)
{
    const string SearchField = "SearchField";
    // The Universe button, under Analogies and the language list at the top left of a 1280 × 720 window.
    const int ButtonX = 103, ButtonY = 144;
    static readonly Dictionary<string, int> CardSeen = new() { [GalaxyController.FirstTimeOpeningKey] = 0 };

    AppWindow Start(params string[] args) => AppWindow.Start(args, CardSeen, output.WriteLine);

    readonly record struct ShownLabel(string Word, float X, float Y, float W, float H)
    {
        public bool Overlaps(ShownLabel o) => X < o.X + o.W && o.X < X + W && Y < o.Y + o.H && o.Y < Y + H;
    }

    /// <summary>The labels the view logs once it stands still: "word x y w h" each, '|' between them.</summary>
    static List<ShownLabel> LoggedLabels(string line)
    {
        string list = line[(line.IndexOf(": ", line.IndexOf("shown", StringComparison.Ordinal), StringComparison.Ordinal) + 2)..];
        var labels = new List<ShownLabel>();
        foreach (var entry in list.Split('|', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = entry.Split(' ');
            int n = parts.Length;
            float F(int i) => float.Parse(parts[i], CultureInfo.InvariantCulture);
            labels.Add(new ShownLabel(string.Join(' ', parts[..(n - 4)]), F(n - 4), F(n - 3), F(n - 2), F(n - 1)));
        }
        return labels;
    }

    static void AssertNoOverlaps(IReadOnlyList<ShownLabel> labels)
    {
        for (int i = 0; i < labels.Count; i++)
        {
            for (int j = i + 1; j < labels.Count; j++)
                Assert.False(labels[i].Overlaps(labels[j]), $"\"{labels[i].Word}\" overlaps \"{labels[j].Word}\".");
        }
    }

    [SkippableFact]
    public void The_universe_button_shows_the_stars_named_without_overlaps_and_a_click_on_a_named_star_searches_it()
    {
        using var app = Start();
        app.WaitUntilRegistered();
        app.WaitForLog("Universe map of en: ");

        // The splash may still take the first clicks: click until the view opens.
        int opened = -1;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (opened < 0)
        {
            Assert.True(clock.Elapsed < AppWindow.Patience, "The Universe button never opened the universe.");
            int before = app.Log.Count;
            app.Click(ButtonX, ButtonY);
            opened = app.TryWaitForLog("Universe view: ", before, TimeSpan.FromSeconds(3)) ?? -1;
        }
        Assert.Contains("Universe view: 34823 stars.", app.Log[opened]);
        // Away from the stars, so no name appears under the pointer.
        app.MoveTo(1270, 710);
        int shownLine = app.WaitForLog("Universe labels shown: ", opened);
        var labels = LoggedLabels(app.Log[shownLine]);
        var screen = app.Screen("universe");
        Assert.True(screen.DistinctColours() > 2000, "The universe looks blank.");
        Assert.True(labels.Count >= 100, $"Only {labels.Count} stars are named.");
        AssertNoOverlaps(labels);

        // A named star well inside the window, clicked on its name.
        var target = labels.First(l => l.X > 300 && l.X + l.W < 980 && l.Y > 150 && l.Y + l.H < 600 && l.Word.All(char.IsLetter));
        int clicked = app.UntilSearched(target.Word, () => app.Click((int)(target.X + target.W / 2), (int)(target.Y + target.H / 2)));
        Assert.Contains(app.Log, l => l == $"Universe star clicked: \"{target.Word}\"");
        app.WaitForLog($"Universe left for the galaxy of \"{target.Word}\".", clicked);
        app.Screen("clicked");
        Assert.Equal(0, app.Stop());
    }

    [SkippableFact]
    public void A_search_typed_in_the_universe_flies_to_its_star_and_ends_in_its_galaxy_and_ctrl_u_returns_to_the_universe()
    {
        using var app = Start("--universe");
        int opened = app.WaitForLog("Universe view: ");

        int typed = app.Log.Count;
        app.Type("paris", delayMs: 40);
        app.WaitForFieldText(SearchField, "paris", typed);
        int reply = app.UntilSearched("paris", () => app.Key("Return"));
        int flying = app.WaitForLog("Universe: flying to \"paris\".", opened);
        int galaxy = app.WaitForLog("Universe left for the galaxy of \"paris\".", flying);
        Assert.True(galaxy > flying);
        var message = JsonDocument.Parse(app.Log[reply]).RootElement.GetProperty("message");
        Assert.Equal("paris", message.GetProperty("word").GetString());
        // The galaxy draws its own labels; the universe's corner inset marks where the word lies.
        Thread.Sleep(1500);
        app.Screen("galaxy");

        int back = app.Log.Count;
        app.Key("ctrl+u");
        app.WaitForLog("Universe view: ", back);
        app.WaitForLog("Universe labels shown: ", back);
        app.Screen("back");
        Assert.Equal(0, app.Stop());
    }

    [SkippableFact]
    public void Launched_in_the_universe_the_label_report_lists_a_hundred_names_clear_of_each_other_and_of_the_panels()
    {
        using var app = Start("--universe", "--frames", "360", "--report-labels", "labels.json");
        Assert.Equal(0, app.WaitForExit());
        using var report = JsonDocument.Parse(File.ReadAllText(Path.Combine(app.Folder, "labels.json")));
        var shown = report.RootElement.GetProperty("labels").EnumerateArray()
            .Where(l => l.GetProperty("visible").GetBoolean())
            .Select(l => new ShownLabel(l.GetProperty("word").GetString()!, l.GetProperty("x").GetSingle(), l.GetProperty("y").GetSingle(),
                l.GetProperty("w").GetSingle(), l.GetProperty("h").GetSingle()))
            .ToList();
        var panels = report.RootElement.GetProperty("ui").EnumerateArray()
            .Select(p => new ShownLabel(p.GetProperty("name").GetString()!, p.GetProperty("x").GetSingle(), p.GetProperty("y").GetSingle(),
                p.GetProperty("w").GetSingle(), p.GetProperty("h").GetSingle()))
            .ToList();
        Assert.True(shown.Count >= 100, $"Only {shown.Count} labels are shown.");
        AssertNoOverlaps(shown);
        foreach (var label in shown)
            Assert.DoesNotContain(panels, p => p.Overlaps(label));
        Assert.True(Picture.Load(app.ScreenshotPath).DistinctColours() > 2000, "The universe looks blank.");
    }
}
