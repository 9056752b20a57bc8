/*
 * Runs the real application window with --model naming a file that the test has just written, once
 * a well-formed vector file and once junk, and reads the outcome from the log. Each test writes
 * the file before the start, waits for registration, then for the log lines in their order, and
 * expects exit code 0 from Stop. The temporary directory belongs to the test instance, and Dispose
 * removes it after the app has been disposed.
 */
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
        // The "fr" before the extension is what the expected "serving French (fr)" rests on.
        string file = Path.Combine(_dir, "mini.fr.vec");
        // A fixed seed gives the same vectors on every run.
        var random = new Random(3);
        // The header holds the word count and the dimension, so it must agree with the 300 rows of
        // 8 numbers below.
        var text = new StringBuilder("300 8\n");
        for (int i = 0; i < 300; i++)
        {
            text.Append(CultureInfo.InvariantCulture, $"mot{i}");
            // The invariant culture keeps a point as the decimal sign; a comma from the machine's
            // locale would spoil the numbers.
            for (int d = 0; d < 8; d++) text.Append(' ').Append((random.NextDouble() * 2 - 1).ToString("0.0000", CultureInfo.InvariantCulture));
            text.Append('\n');
        }
        File.WriteAllText(file, text.ToString());

        using var app = AppWindow.Start(["--model", file], CardSeen, output.WriteLine);
        app.WaitUntilRegistered();
        app.WaitForLog("Imported 300 words");
        app.WaitForLog("serving French (fr)");

        app.Type("mot7");
        // Return may only follow once the field shows the whole word, or a half-typed one could be
        // searched.
        app.WaitForFieldText("SearchField", "mot7");
        app.UntilSearched("mot7", () => app.Key("Return"));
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
