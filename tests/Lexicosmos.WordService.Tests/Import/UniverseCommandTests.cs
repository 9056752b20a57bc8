/*
 * Runs the universe command and the import command and checks the word map they leave behind, as
 * CSV and as the file kept beside the model. A kept map is read back with an identity made from
 * the model file and the number of words, so the tests show that a later reader with the same
 * settings would accept it. Models and outputs are written to temporary folders.
 */
using System.Globalization;
using Lexicosmos.WordService.Commands;
using Lexicosmos.WordService.Layout.Universe;
using Lexicosmos.WordService.Model;
using Lexicosmos.WordService.Tests.Support;

namespace Lexicosmos.WordService.Tests.Import;

public sealed class UniverseCommandTests
{
    [Fact]
    public void The_csv_holds_every_searchable_word_with_its_place_and_rank_and_the_figures_are_printed()
    {
        // The words with a comma and with quotes test the CSV quoting. They come early, so their
        // lines are known: word n, counted from 0, is on line n + 1, after the header.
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
        // The header and 280 mapped words.
        Assert.Equal(281, lines.Length);
        Assert.StartsWith("\"a,b\",", lines[2]);
        Assert.StartsWith("\"say \"\"hi\"\"\",", lines[3]);
        // The identity is made from the model as read back from disk, with the same 280 words the
        // command reported.
        var kept = UniverseFile.TryRead(UniverseFile.PathFor(path), UniverseMap.IdentityOf(WordModelFile.Read(path), 280), out _);
        Assert.NotNull(kept);
        var fifth = lines[5].Split(',');
        Assert.Equal("w1", fifth[0]);
        Assert.Equal(kept.Positions[12], float.Parse(fifth[1], CultureInfo.InvariantCulture));
        Assert.Equal(model.Rank(4), float.Parse(fifth[4], CultureInfo.InvariantCulture));
    }

    [Fact]
    public void Import_keeps_the_map_the_service_will_take_for_its_own()
    {
        var dir = TempDir.Create();
        var input = Path.Combine(dir, "in.txt");
        // The fourth value is 1, 2 or 3, so no vector is zero and all 200 entries are kept.
        File.WriteAllLines(input, Enumerable.Range(0, 200).Select(i => $"w{i} {Math.Sin(i)} {Math.Cos(i)} {Math.Sin(2 * i)} {i % 3 + 1}"));
        var output = Path.Combine(dir, "out.lexmodel");
        var stdout = new StringWriter();

        Assert.Equal(0, ImportCommand.Run(["--format", "glove", "--input", input, "--output", output, "--universe-max-words", "100"], stdout, new StringWriter()));

        Assert.Contains("Made the universe map of 100 words", stdout.ToString());
        var served = WordModelFile.Read(output);
        // The limit of 100 has to match the one given to the import, as it is part of the
        // identity.
        Assert.NotNull(UniverseFile.TryRead(UniverseFile.PathFor(output), UniverseMap.IdentityOf(served, 100), out _));

        // A second model name keeps the map made above from being mistaken for one of this import.
        var bare = Path.Combine(dir, "bare.lexmodel");
        Assert.Equal(0, ImportCommand.Run(["--format", "glove", "--input", input, "--output", bare, "--no-universe"], new StringWriter(), new StringWriter()));
        Assert.False(File.Exists(UniverseFile.PathFor(bare)));
    }

    /// <summary>
    /// The first two cases name no model, and the empty string splits into no arguments at all. A
    /// model that does not exist also counts as a usage error, with exit code 2.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("--csv x.csv")]
    [InlineData("missing.lexmodel")]
    [InlineData("missing.lexmodel --bogus")]
    public void Bad_command_lines_are_explained(string commandLine)
    {
        var stderr = new StringWriter();
        Assert.Equal(2, UniverseCommand.Run(commandLine.Split(' ', StringSplitOptions.RemoveEmptyEntries), new StringWriter(), stderr));
        Assert.Contains("usage: universe", stderr.ToString());
    }
}
