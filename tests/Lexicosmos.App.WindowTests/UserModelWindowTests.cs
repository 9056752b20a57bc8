using System.Globalization;
using System.Text;
using Lexicosmos.App.Search;
using Lexicosmos.App.WindowTests.Harness;
using Xunit.Abstractions;

namespace Lexicosmos.App.WindowTests;

/// <summary>--model in the real window: a small fastText file of the test's own, and one that cannot be read.</summary>
[Collection(RealWindowCollection.Name)]
public sealed class UserModelWindowTests(ITestOutputHelper output) : IDisposable
{
    static readonly Dictionary<string, int> CardSeen = new() { [GalaxyController.FirstTimeOpeningKey] = 0 };
    readonly string _dir = Directory.CreateTempSubdirectory("lexicosmos-model-files-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [SkippableFact]
    public void A_vec_file_is_imported_and_explored_as_the_language_its_name_gives()
    {
        string file = Path.Combine(_dir, "mini.fr.vec");
        var random = new Random(3);
        var text = new StringBuilder("300 8\n");
        for (int i = 0; i < 300; i++)
        {
            text.Append(CultureInfo.InvariantCulture, $"mot{i}");
            for (int d = 0; d < 8; d++) text.Append(' ').Append((random.NextDouble() * 2 - 1).ToString("0.0000", CultureInfo.InvariantCulture));
            text.Append('\n');
        }
        File.WriteAllText(file, text.ToString());

        using var app = AppWindow.Start(["--model", file], CardSeen, output.WriteLine);
        app.WaitUntilRegistered();
        app.WaitForLog("Imported 300 words");
        app.WaitForLog("serving French (fr)");

        app.Type("mot7");
        app.WaitForFieldText("SearchField", "mot7");
        app.UntilSearched("mot7", () => app.Key("Return"));
        Assert.Equal(0, app.Stop());
    }

    [SkippableFact]
    public void Choosing_another_language_in_the_list_brings_the_galaxy_of_the_same_word_in_it()
    {
        // A French model of the test's own that also knows "king": its neighbours there are made-up words.
        string file = Path.Combine(_dir, "mini.fr.vec");
        var random = new Random(5);
        var text = new StringBuilder("301 8\n");
        foreach (string word in new[] { "king" }.Concat(Enumerable.Range(0, 300).Select(i => $"mot{i}")))
        {
            text.Append(word);
            for (int d = 0; d < 8; d++) text.Append(' ').Append((random.NextDouble() * 2 - 1).ToString("0.0000", CultureInfo.InvariantCulture));
            text.Append('\n');
        }
        File.WriteAllText(file, text.ToString());

        using var app = AppWindow.Start(["--model", file], CardSeen, output.WriteLine);
        app.WaitUntilRegistered();
        app.Type("king");
        app.WaitForFieldText("SearchField", "king");
        int french = app.UntilSearched("king", () => app.Key("Return"));
        Assert.Contains("\"Mot", app.Log[french]);

        // The list, top left under the Analogies button, opens downwards; its rows are in the service's order.
        int registered = app.Log.ToList().FindIndex(l => l.Contains("\"languages\"", StringComparison.Ordinal));
        using var reply = System.Text.Json.JsonDocument.Parse(app.Log[registered]);
        var codes = reply.RootElement.GetProperty("languages").EnumerateArray().Select(l => l.GetProperty("code").GetString()).ToList();
        int english = codes.IndexOf("en");
        Assert.True(english >= 0, "The service does not list English: " + app.Log[registered]);
        // The splash takes the clicks for its first seconds: left of the search field it is flat and dark.
        app.WaitFor(() => app.Screen()[460, 41] is var (r, g, b) && Math.Abs(r - 3) + Math.Abs(g - 5) + Math.Abs(b - 16) > 12,
            "the splash to go", pollMs: 100);
        int changed = app.Log.Count;
        // On a loaded machine the list may take longer than the pause to open, and then the row's click
        // lands on the sky (which searches nothing): try again with a longer pause, up to four times.
        for (int attempt = 1; attempt <= 4 && !app.Log.Skip(changed).Any(l => l.Contains("Language changed to en.", StringComparison.Ordinal)); attempt++)
        {
            app.Click(103, 96);
            Thread.Sleep(300 * attempt * attempt);
            app.Click(103, 116 + 2 + 34 * english + 17);
            Thread.Sleep(1000 * attempt);
        }
        changed = app.WaitForLog("Language changed to en.", changed);

        // With no Enter and no click: the same word, searched again in English, with its English neighbours.
        int englishReply = app.WaitForLog("{\"message\":{\"word\":\"king\"", changed);
        Assert.Contains("\"Queen\"", app.Log[englishReply]);
        Assert.Equal(["king", "king"], app.SubmittedWords());
        app.Screen("english-galaxy");
        Assert.Equal(0, app.Stop());
    }

    [SkippableFact]
    public void A_file_that_cannot_be_read_is_said_and_the_bundled_model_serves()
    {
        string file = Path.Combine(_dir, "broken.vec");
        File.WriteAllText(file, "not a vector file\n");

        using var app = AppWindow.Start(["--model", file], CardSeen, output.WriteLine);
        app.WaitUntilRegistered();
        app.WaitForLog($"The model {file} cannot be used: ");
        app.WaitForLog("serving English (en)");
        Assert.Equal(0, app.Stop());
    }
}
