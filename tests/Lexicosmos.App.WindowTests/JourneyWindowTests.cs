using System.Text.Json;
using Lexicosmos.App.Search;
using Lexicosmos.App.WindowTests.Harness;
using Xunit.Abstractions;

namespace Lexicosmos.App.WindowTests;

/// <summary>
/// A journey through word space in the real window, with real X input: going back with Alt+Left,
/// keeping the view with Ctrl+S, and the suggestions that drop under the search field while typing.
/// </summary>
public sealed class JourneyWindowTests(ITestOutputHelper output)
{
    const string SearchField = "SearchField";
    static readonly Dictionary<string, int> CardSeen = new() { [GalaxyController.FirstTimeOpeningKey] = 0 };

    AppWindow Start(params string[] args) => AppWindow.Start(args, CardSeen, output.WriteLine);

    /// <summary>Empties the search field (it has the keyboard whenever no panel is up) and types the word into it.</summary>
    static void TypeWord(AppWindow app, string holding, string word)
    {
        if (holding.Length > 0)
        {
            int before = app.Log.Count;
            app.Key("BackSpace", times: holding.Length, delayMs: 30);
            app.WaitForFieldText(SearchField, "", before);
        }
        int typed = app.Log.Count;
        app.Type(word, delayMs: 40);
        app.WaitForFieldText(SearchField, word, typed);
    }

    [SkippableFact]
    public void Ocean_then_king_then_alt_left_searches_ocean_again_and_ctrl_s_saves_the_view_and_its_neighbours()
    {
        string exports = Path.Combine(Path.GetTempPath(), "lexicosmos-exports-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var app = Start("--export-dir", exports);
            app.WaitUntilRegistered();

            TypeWord(app, "", "ocean");
            app.UntilSearched("ocean", () => app.Key("Return"));
            TypeWord(app, "ocean", "king");
            app.UntilSearched("king", () => app.Key("Return"));
            int back = app.UntilSearched("ocean", () => app.Key("alt+Left"));
            Assert.Equal(["ocean", "king", "ocean"], app.SubmittedWords());
            var labels = ReplyLabels(app, back);

            int before = app.Log.Count;
            app.Key("ctrl+s");
            int saved = app.WaitForLog("Saved the view to ", before);
            string png = app.Log[saved].Split("Saved the view to ")[1];
            string csv = Path.ChangeExtension(png, ".csv");
            app.Screen("saved");
            Assert.Equal(0, app.Stop());

            Assert.Equal(Path.GetFullPath(exports), Path.GetDirectoryName(png));
            Assert.StartsWith("ocean-", Path.GetFileName(png));
            var picture = Picture.Load(png);
            Assert.True(picture.DistinctColours() > 2000, "The saved view looks blank.");

            var rows = File.ReadAllLines(csv);
            Assert.Equal("word,rank,similarity,x,y,kind", rows[0]);
            var words = rows.Skip(1).Select(r => r.Split(',')[0]).ToList();
            // The galaxy's rows are the reply's words: the searched one and its neighbours.
            Assert.Contains("Ocean", words);
            Assert.Contains("Sea", words);
            Assert.True(words.Count >= labels.Count / 2, $"Only {words.Count} rows for {labels.Count} words.");
            Assert.All(words, w => Assert.Contains(w, labels));
        }
        finally
        {
            if (Directory.Exists(exports)) Directory.Delete(exports, recursive: true);
        }
    }

    [SkippableFact]
    public void Typing_kin_shows_a_list_whose_first_entry_is_king()
    {
        using var app = Start();
        app.WaitUntilRegistered();

        TypeWord(app, "", "kin");
        int line = app.WaitForLog("Suggestions for \"kin\": ");
        string listed = app.Log[line];
        var entries = listed.Split("Suggestions for \"kin\": ")[1].Split(", ");
        Assert.Equal("king", entries[0]);
        Assert.All(entries, e => Assert.StartsWith("kin", e, StringComparison.OrdinalIgnoreCase));

        // On screen: the list's rows, a dark blue panel, under the field (whose bottom edge is at 66 px).
        app.WaitFor(() => IsListRow(app.Screen()[870, 85]), "the list's first row under the search field", pollMs: 100);
        app.Screen("kin");
        Assert.Empty(app.SubmittedWords());
        Assert.Equal(0, app.Stop());
    }

    static bool IsListRow((int R, int G, int B) p) => Math.Abs(p.R - 16) <= 10 && Math.Abs(p.G - 24) <= 10 && Math.Abs(p.B - 54) <= 12;

    static List<string> ReplyLabels(AppWindow app, int line)
    {
        string text = app.Log[line];
        using var reply = JsonDocument.Parse(text[text.IndexOf('{')..]);
        return reply.RootElement.GetProperty("message").GetProperty("word_labels").EnumerateArray().Select(e => e.GetString()!).ToList();
    }
}
