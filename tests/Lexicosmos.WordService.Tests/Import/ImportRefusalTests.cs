/*
 * Runs the import and evaluate commands in-process on inputs and outputs that must be refused, and
 * checks the exit code, the message and what is left on disk. Exit code 2 stands for a bad command
 * line or path, 1 for content that cannot be used. The larger theories draw their cases from
 * static tables, some of which hold delegates that build or alter the data when the test runs.
 * Files go into new temporary folders, so cases do not see each other's leftovers. The paths
 * /dev/full and /proc and the ln command tie these tests to Linux.
 */
using System.IO.Compression;
using System.Text;
using Lexicosmos.WordService.Commands;
using Lexicosmos.WordService.Import;
using Lexicosmos.WordService.Model;
using Lexicosmos.WordService.Tests.Support;

namespace Lexicosmos.WordService.Tests.Import;

public sealed class ImportRefusalTests
{
    // Not a vector file: an import that read it would fail on its format, not on the output.
    const string NotVectors = "this is not a vector file\n";

    /// <summary>Each case makes its files in a fresh folder and returns the --input and --output to give.</summary>
    public static TheoryData<string, Func<string, (string Input, string Output)>, string> Outputs => new()
    {
        { "the input itself", d => (In(d), In(d)), "is the input file itself" },
        { "the input by another spelling", d => (In(d), Path.Combine(d, ".", "in.txt")), "is the input file itself" },
        { "a symbolic link to the input", d => (In(d), Link(d, hard: false)), "is the input file itself" },
        { "a hard link to the input", d => (In(d), Link(d, hard: true)), "is the input file itself" },
        { "a name whose temporary file is the input", d => (In(d, "out.lexmodel.tmp"), Path.Combine(d, "out.lexmodel")), "which is the input file itself" },
        { "a device", d => (In(d), "/dev/full"), "is not a regular file" },
        { "a folder", d => (In(d), Directory.CreateDirectory(Path.Combine(d, "models")).FullName), "is a folder" },
        { "under a file", d => (In(d), Path.Combine(In(d, "plain"), "out.lexmodel")), "is a file, not a folder" },
        { "in a folder no file can be made in", d => (In(d), "/proc/out.lexmodel"), "no file can be created in the folder '/proc'" },
        { "empty", d => (In(d), ""), "'--output' needs a file name" },
    };

    /// <summary>
    /// A refused path gives exit code 2, while unusable content gives 1, so the code alone already
    /// tells a check of the paths from a failed read. The label in what serves to name the case in
    /// the failure messages.
    /// </summary>
    [Theory]
    [MemberData(nameof(Outputs))]
    public void An_output_that_would_destroy_something_is_refused_before_the_input_is_read(string what, Func<string, (string Input, string Output)> make, string expected)
    {
        var dir = TempDir.Create();
        var (input, output) = make(dir);
        // Listed after make has run, so the case's own files, links and folders are included and
        // whatever the command adds or removes shows up as a difference. Sorted because the file
        // system promises no order.
        var before = Directory.GetFileSystemEntries(dir, "*", SearchOption.AllDirectories).Order().ToArray();
        var stderr = new StringWriter();

        var code = ImportCommand.Run(["--format", "glove", "--input", input, "--output", output], new StringWriter(), stderr);

        Assert.True(code == 2, $"{what}: exit {code}, {stderr}");
        Assert.True(stderr.ToString().Contains(expected, StringComparison.Ordinal), $"{what}: {stderr}");
        // With a symbolic or hard link both names lead to the same data, so opening the output for
        // writing would have emptied the input.
        Assert.Equal(NotVectors, File.ReadAllText(input));
        Assert.Equal(before, Directory.GetFileSystemEntries(dir, "*", SearchOption.AllDirectories).Order().ToArray());
        // A temporary file renamed onto /dev/full would put a regular file in the device's place
        // if the process had the rights to do so.
        Assert.False(FileIdentity.Of("/dev/full")!.Value.IsRegularFile);
    }

    /// <summary>
    /// Input and output lie in two different new folders, so the output path is acceptable and the
    /// input is what the command has to complain about.
    /// </summary>
    [Fact]
    public void A_folder_given_as_input_is_called_a_folder()
    {
        var stderr = new StringWriter();

        var code = ImportCommand.Run(["--format", "glove", "--input", TempDir.Create(), "--output", Path.Combine(TempDir.Create(), "o.lexmodel")], new StringWriter(), stderr);

        Assert.Equal(2, code);
        Assert.Contains("is a folder; name the vector file in it", stderr.ToString());
    }

    [Fact]
    public void A_write_that_fails_leaves_neither_its_temporary_file_nor_a_model()
    {
        // The temporary file is a link to a device that refuses every write, as a full disk does.
        var dir = TempDir.Create();
        var output = Path.Combine(dir, "out.lexmodel");
        // Opening the temporary file follows this link, so the writes go to the device and fail.
        // The name must match the one WordModelFile.Write uses, output plus ".tmp"; with another
        // name the link would be bypassed and the write would succeed.
        File.CreateSymbolicLink(output + ".tmp", "/dev/full");

        Assert.ThrowsAny<IOException>(() => WordModelFile.Write(output, TestModels.Small()));

        // Empty means that the link is gone too, not just that no model appeared.
        Assert.Empty(Directory.GetFileSystemEntries(dir));
        // The clean-up must delete the link and leave its target alone.
        Assert.False(FileIdentity.Of("/dev/full")!.Value.IsRegularFile);
    }

    /// <summary>
    /// The limit is 4,096 values per vector. GloVe has no header, so its width can come only from
    /// the line itself; the other formats announce theirs first. The fastText case is one over the
    /// limit, 4,097, and the binary case carries 5,000 values of 4 bytes each, so its data is
    /// complete and the width is what is wrong with it.
    /// </summary>
    public static TheoryData<string, string, byte[]> TooWide => new()
    {
        { "GloVe: one line of 5,000 values", "glove", Encoding.ASCII.GetBytes("w " + string.Join(' ', Enumerable.Repeat("1", 5000)) + "\n") },
        { "word2vec text", "word2vec", Encoding.ASCII.GetBytes("1 5000\nw " + string.Join(' ', Enumerable.Repeat("1", 5000)) + "\n") },
        { "fastText", "fasttext", Encoding.ASCII.GetBytes("1 4097\nw " + string.Join(' ', Enumerable.Repeat("1", 4097)) + " \n") },
        { "word2vec binary", "word2vec-binary", [.. Encoding.ASCII.GetBytes("1 5000\nw "), .. new byte[5000 * 4]] },
    };

    [Theory]
    [MemberData(nameof(TooWide))]
    public void Vectors_wider_than_a_model_can_be_are_refused_in_every_format(string what, string format, byte[] bytes)
    {
        var dir = TempDir.Create();
        var input = Path.Combine(dir, "in");
        File.WriteAllBytes(input, bytes);
        var output = Path.Combine(dir, "out.lexmodel");
        var stderr = new StringWriter();

        var code = ImportCommand.Run(["--format", format, "--input", input, "--output", output], new StringWriter(), stderr);

        // Exit code 1, not 2: the command line is fine and the file's content is not.
        Assert.True(code == 1, $"{what}: exit {code}, {stderr}");
        Assert.True(stderr.ToString().Contains("4,096", StringComparison.Ordinal), $"{what}: {stderr}");
        // The input alone is left, so neither a model nor a temporary file remains.
        Assert.Equal([input], Directory.GetFileSystemEntries(dir));
    }

    /// <summary>
    /// Removing two directions from vectors that vary in two leaves nothing to normalise, so 2 is
    /// refused just as 4 is, and 1 is the largest number accepted.
    /// </summary>
    [Theory]
    [InlineData(4, false)]
    [InlineData(2, false)]
    [InlineData(1, true)]
    public void Post_processing_that_would_remove_every_direction_the_vectors_have_is_refused(int directions, bool accepted)
    {
        // 100 vectors in 8 dimensions that span a plane: about their mean, two directions.
        var random = new Random(4);
        // The first two values vary, the third is 1 in each row and the other five are 0. Taking
        // away the mean cancels the constant column, which leaves the two varying ones. Invariant
        // formatting keeps a decimal point whatever the machine's culture, and the fixed seed
        // repeats the same vectors.
        var text = string.Concat(Enumerable.Range(0, 100).Select(i => FormattableString.Invariant($"w{i} {random.NextDouble()} {random.NextDouble()} 1 0 0 0 0 0\n")));
        var dir = TempDir.Create();
        var input = Path.Combine(dir, "in.txt");
        File.WriteAllText(input, text);
        var output = Path.Combine(dir, "out.lexmodel");
        var stderr = new StringWriter();

        var code = ImportCommand.Run(["--format", "glove", "--input", input, "--output", output, "--postprocess", $"abtt:{directions}"], new StringWriter(), stderr);

        Assert.Equal(accepted ? 0 : 1, code);
        Assert.Equal(accepted, File.Exists(output));
        if (!accepted)
        {
            Assert.Contains("span only 2 dimensions", stderr.ToString());
            Assert.Contains("abtt:1 or none", stderr.ToString());
        }
    }

    /// <summary>
    /// Each delegate gets a complete gzip file and returns the bytes to import. A second member is
    /// accepted because the gzip format allows members to follow one another. The last two cases
    /// cut into the 8-byte trailer and down to the 10-byte header, so the stream ends before its
    /// data is confirmed.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, bool> GzipEndings => new()
    {
        { "nothing after the data", g => g, true },
        { "a second gzip member", g => [.. g, .. Gzip("extra 1 1 1\n")], true },
        { "text after the data", g => [.. g, .. "hello"u8.ToArray()], false },
        { "zeros after the data", g => [.. g, 0, 0, 0, 0, 0, 0, 0, 0], false },
        { "a gzip header and junk after the data", g => [.. g, 0x1f, 0x8b, 8, 0, 1, 2, 3], false },
        { "the last byte cut", g => g[..^1], false },
        { "the header alone", g => g[..10], false },
    };

    [Theory]
    [MemberData(nameof(GzipEndings))]
    public void A_gzip_file_imports_only_when_it_ends_where_its_data_ends(string what, Func<byte[], byte[]> change, bool accepted)
    {
        // The remainders plus 1 keep each value at 1 or more, so no entry is dropped as a zero
        // vector and the count below depends on the gzip ending alone.
        var text = string.Concat(Enumerable.Range(0, 300).Select(i => $"w{i} {i % 7 + 1} {i % 5 + 1} {i % 3 + 1}\n"));
        var input = Path.Combine(TempDir.Create(), "in.txt.gz");
        File.WriteAllBytes(input, change(Gzip(text)));

        if (accepted)
        {
            var (model, _) = ModelImporter.Import(new ImportOptions(input, VectorFormat.Glove));
            // At least 300, because the case with a second member adds the word "extra" and gives
            // 301.
            Assert.True(model.Count >= 300, what);
            return;
        }

        var error = Assert.Throws<InvalidDataException>(() => ModelImporter.Import(new ImportOptions(input, VectorFormat.Glove)));
        Assert.True(error.Message.Contains("cut short or damaged", StringComparison.Ordinal), $"{what}: {error.Message}");
    }

    /// <summary>
    /// A lone carriage return has to end a line as well. If it did not, the 50 entries would run
    /// together into one line.
    /// </summary>
    [Theory]
    [InlineData("\r")]
    [InlineData("\r\n")]
    [InlineData("\n")]
    public void Every_line_ending_imports_the_same(string ending)
    {
        var input = Path.Combine(TempDir.Create(), "in.txt");
        File.WriteAllText(input, string.Concat(Enumerable.Range(0, 50).Select(i => $"w{i} {i + 1} 1 0{ending}")));

        var (model, report) = ModelImporter.Import(new ImportOptions(input, VectorFormat.Glove));

        Assert.Equal(50, report.Kept);
        // The last word is compared too, because a line ending left on a value or a word would
        // show there.
        Assert.Equal("w49", model.WordAt(49));
    }

    /// <summary>
    /// One case is an empty file, the other has a section heading and a blank line but no question
    /// under it.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(": capitals\n\n")]
    public void Evaluating_a_file_without_questions_says_so(string text)
    {
        var questions = Path.Combine(TempDir.Create(), "questions.txt");
        File.WriteAllText(questions, text);
        var model = TestModels.WriteTemp(TestModels.Small());
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        var code = EvaluateCommand.Run(["--analogies", questions, "--model", model], stdout, stderr);

        Assert.Equal(1, code);
        Assert.Contains("holds no questions", stderr.ToString());
        // With zero questions there is no share to work out, so no percentage may be printed.
        Assert.DoesNotContain("%", stdout.ToString());
    }

    /// <summary>
    /// Writes the same text on each call, so calling it twice for one path, as the link cases do
    /// through Link, leaves the file unchanged.
    /// </summary>
    static string In(string dir, string name = "in.txt")
    {
        var path = Path.Combine(dir, name);
        File.WriteAllText(path, NotVectors);
        return path;
    }

    static string Link(string dir, bool hard)
    {
        var target = In(dir);
        var link = Path.Combine(dir, "link.lexmodel");
        if (hard)
        {
            // The hard link is made by the external ln command. Waiting for its exit ensures that
            // ln has finished before the path is handed to the test.
            using var ln = System.Diagnostics.Process.Start("ln", [target, link]);
            ln.WaitForExit();
        }
        else
        {
            File.CreateSymbolicLink(link, target);
        }

        return link;
    }

    static byte[] Gzip(string text)
    {
        using var buffer = new MemoryStream();
        // The inner using has to end before ToArray is called: disposing the GZipStream writes the
        // last block and the trailer, and without them the result would itself be a truncated
        // file.
        using (var zip = new GZipStream(buffer, CompressionLevel.Fastest, leaveOpen: true))
            zip.Write(Encoding.UTF8.GetBytes(text));

        return buffer.ToArray();
    }
}
