/*
 * Runs the universe and import commands inside the test process on temporary model files, and
 * checks exit codes, printed text and the files left behind. A universe map can live in two
 * places: the universe command with --save writes it to a file of its own beside the model, while
 * import stores it inside the model file, from where a started service serves it without computing
 * anything. Either way the map carries an identity derived from the model and the number of mapped
 * words. In these models 70% of the words are mapped: 280 of 400 and 140 of 200.
 */
using System.Globalization;
using System.Net;
using System.Text.Json;
using Lexicosmos.WordService.Commands;
using Lexicosmos.WordService.Layout.Universe;
using Lexicosmos.WordService.Model;
using Lexicosmos.WordService.Tests.Support;

namespace Lexicosmos.WordService.Tests.Commands;

public sealed class UniverseCommandTests
{
    [Fact]
    public void The_csv_holds_every_searchable_word_with_its_place_and_rank_and_the_figures_are_printed()
    {
        // Words 1 and 2 hold a comma and quotes, so their rows must be escaped in the CSV. The 397
        // plain words bring the total to 400, one for each vector taken from the clustered model.
        var words = new[] { "the", "a,b", "say \"hi\"" }.Concat(Enumerable.Range(0, 397).Select(i => $"w{i}")).ToArray();
        var source = TestModels.Clustered(400, 12, 8, seed: 4);
        var vectors = Enumerable.Range(0, 400).SelectMany(i => source.Vector(i).ToArray()).ToArray();
        var model = new WordModel(words, vectors, 12);
        var path = TestModels.WriteTemp(model);
        var csv = Path.Combine(TempDir.Create(), "map.csv");
        var stdout = new StringWriter();

        var code = UniverseCommand.Run([path, "--csv", csv, "--save", "--quiet"], stdout, new StringWriter());

        Assert.Equal(0, code);
        Assert.Matches(@"Mapped 280 words of 400 in [0-9.]+ s on \d+ threads; neighbourhood preservation@10 0\.\d{3} over 280 sampled words\.", stdout.ToString());
        var lines = File.ReadAllLines(csv);
        Assert.Equal("word,x,y,z,rank", lines[0]);
        // One header line and 280 word rows.
        Assert.Equal(281, lines.Length);
        Assert.StartsWith("\"a,b\",", lines[2]);
        Assert.StartsWith("\"say \"\"hi\"\"\",", lines[3]);
        // Reads the saved map back under the identity expected for this model and 280 words, which
        // shows that --save wrote a map belonging to it.
        var kept = UniverseFile.TryRead(UniverseFile.PathFor(path), UniverseMap.IdentityOf(WordModelFile.Read(path), 280), out _);
        Assert.NotNull(kept);
        var fifth = lines[5].Split(',');
        Assert.Equal("w1", fifth[0]);
        Assert.Equal(kept.Positions[12], float.Parse(fifth[1], CultureInfo.InvariantCulture));
        Assert.Equal(model.Rank(4), float.Parse(fifth[4], CultureInfo.InvariantCulture));
    }

    [Fact]
    public async Task Import_stores_the_map_in_the_model_file_and_the_service_serves_it_at_once()
    {
        var dir = TempDir.Create();
        var input = Path.Combine(dir, "in.txt");
        // The last component is 1, 2 or 3, so no vector is all zeros.
        File.WriteAllLines(input, Enumerable.Range(0, 200).Select(i => $"w{i} {Math.Sin(i)} {Math.Cos(i)} {Math.Sin(2 * i)} {i % 3 + 1}"));
        var output = Path.Combine(dir, "out.lexmodel");
        var stdout = new StringWriter();

        Assert.Equal(0, ImportCommand.Run(["--format", "glove", "--input", input, "--output", output], stdout, new StringWriter()));

        Assert.Contains($"Made the universe map of 140 words into {output}", stdout.ToString());
        // Nothing but the model itself may match out.*: the map has no separate file.
        Assert.Equal(["out.lexmodel"], Directory.GetFiles(dir, "out.*").Select(Path.GetFileName));
        var served = WordModelFile.Read(output);
        Assert.Equal(140, served.StoredUniverse!.Count);
        Assert.Equal(UniverseMap.IdentityOf(served, 140), served.StoredUniverse.Identity);
        // Computing the map afresh must give the very same positions, so this relies on Compute
        // being deterministic.
        Assert.Equal(UniverseMap.Compute(served, 140).Positions, served.StoredUniverse.Positions);

        await using (var service = await TestService.StartAsync($"--WordService:Languages:en:Model={output}", "--WordService:WarmUpQueries=0"))
        {
            // Ready as soon as the model is: nothing is made, nothing is written beside the file.
            var health = JsonDocument.Parse(await service.Client.GetStringAsync("/health")).RootElement;
            Assert.Equal("ready", health.GetProperty("universe").GetProperty("en").GetString());
            var (reply, body) = await service.Client.PostFormAsync("/universe");
            Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
            Assert.Equal(140, body.GetProperty("message").GetProperty("count").GetInt32());
            Assert.Contains(service.Logs.Lines, l => l.Message.Contains("Language en: universe map of 140 words stored in the model file", StringComparison.Ordinal));
            Assert.DoesNotContain(service.Logs.Lines, l => l.Message.Contains("Language en: making the universe map", StringComparison.Ordinal));
        }

        // Checked after the service is disposed, so a file written during its shutdown would be
        // caught as well.
        Assert.False(File.Exists(UniverseFile.PathFor(output)));

        var capped = Path.Combine(dir, "capped.lexmodel");
        // The cap of 100 lies below the 140 words that would otherwise be mapped, so it decides
        // the count.
        Assert.Equal(0, ImportCommand.Run(["--format", "glove", "--input", input, "--output", capped, "--universe-max-words", "100"], new StringWriter(), new StringWriter()));
        Assert.Equal(100, WordModelFile.PeekLayout(capped).UniverseCount);

        var bare = Path.Combine(dir, "bare.lexmodel");
        Assert.Equal(0, ImportCommand.Run(["--format", "glove", "--input", input, "--output", bare, "--no-universe"], new StringWriter(), new StringWriter()));
        Assert.False(WordModelFile.PeekLayout(bare).HasUniverse);
        Assert.False(File.Exists(UniverseFile.PathFor(bare)));
    }

    [Theory]
    [InlineData("")]
    [InlineData("--csv x.csv")]
    [InlineData("missing.lexmodel")]
    [InlineData("missing.lexmodel --bogus")]
    public void Bad_command_lines_are_explained(string commandLine)
    {
        var stderr = new StringWriter();
        // The empty string splits into no arguments at all. The other cases lack a model path,
        // name a missing file, or add an unknown option; each must return 2 and print the usage.
        Assert.Equal(2, UniverseCommand.Run(commandLine.Split(' ', StringSplitOptions.RemoveEmptyEntries), new StringWriter(), stderr));
        Assert.Contains("usage: universe", stderr.ToString());
    }
}
