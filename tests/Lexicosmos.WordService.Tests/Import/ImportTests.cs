/*
 * Feeds small hand-written vector files in the GloVe, word2vec text, word2vec binary and fastText
 * layouts to ModelImporter, and checks the words, the vectors and the counts in the report. Other
 * tests run ImportCommand whole, to check exit codes, messages and whether an output file appears,
 * and one drives ConsoleProgress by itself. Write and WriteBinary make the input in a new
 * temporary folder and return its path, so tests share no files. Expected line numbers, counts and
 * cut lengths follow from the exact text, so changing a sample means working them out again.
 */
using System.IO.Compression;
using System.Text;
using Lexicosmos.WordService.Import;
using Lexicosmos.WordService.Model;
using Lexicosmos.WordService.Tests.Support;

namespace Lexicosmos.WordService.Tests.Import;

public sealed class ImportTests
{
    /// <summary>
    /// Four entries of three values, among them a comma as a word, a negative number and an
    /// exponent. No header: the word2vec and fastText cases put "4 3" in front, meaning four
    /// entries of three dimensions.
    /// </summary>
    const string Glove = "the 0.1 0.2 0.3\nking 1 0 0.5\n, 0.3 0.3 0.3\nqueen 1 -1 5e-1\n";

    public static TheoryData<VectorFormat, string, bool> Files => new()
    {
        { VectorFormat.Glove, Glove, false },
        { VectorFormat.Glove, Glove, true },
        { VectorFormat.Word2VecText, "4 3\n" + Glove, false },
        { VectorFormat.FastText, "4 3\n" + Glove.Replace("\n", " \n"), true }, // fastText ends lines with a space
    };

    /// <summary>
    /// Vectors come back at unit length. "king" is 1 0 0.5 with length √1.25, so its dot product
    /// with those values divided by √1.25 is 1 only if both direction and length are right.
    /// </summary>
    [Theory]
    [MemberData(nameof(Files))]
    public void Text_formats_import_in_file_order(VectorFormat format, string text, bool gzip)
    {
        var path = Write(text, gzip);

        var (model, report) = ModelImporter.Import(new ImportOptions(path, format));

        Assert.Equal(["the", "king", ",", "queen"], model.Words);
        Assert.Equal(3, model.Dimensions);
        Assert.Equal(4, report.Kept);
        Assert.Equal(1f, TensorDot(model.Vector(1), [1 / MathF.Sqrt(1.25f), 0, 0.5f / MathF.Sqrt(1.25f)]), 5);
    }

    /// <summary>
    /// Both layouts must give the same model, so the reader has to take a newline before a word as
    /// a separator and not as part of the word. "café" takes five bytes in UTF-8 for its four
    /// letters, and its vector 0 2 0 comes back as 0 1 0.
    /// </summary>
    [Fact]
    public void Word2vec_binary_imports_with_or_without_newlines_between_entries()
    {
        foreach (var newline in new[] { true, false })
        {
            using var buffer = new MemoryStream();
            buffer.Write(Encoding.ASCII.GetBytes("2 3\n"));
            foreach (var (word, v) in new[] { ("king", new[] { 1f, 0f, 0.5f }), ("café", new[] { 0f, 2f, 0f }) })
            {
                buffer.Write(Encoding.UTF8.GetBytes(word + " "));
                foreach (var x in v) buffer.Write(BitConverter.GetBytes(x));

                if (newline) buffer.WriteByte((byte)'\n');
            }

            var path = Path.Combine(TempDir.Create(), "vectors.bin");
            File.WriteAllBytes(path, buffer.ToArray());

            var (model, _) = ModelImporter.Import(new ImportOptions(path, VectorFormat.Word2VecBinary));

            Assert.Equal(["king", "café"], model.Words);
            Assert.Equal([0f, 1f, 0f], model.Vector(1).ToArray());
        }
    }

    [Theory]
    [InlineData(VectorFormat.Glove, "a 1 2 3\nb 1 2\n", 2)]
    [InlineData(VectorFormat.Glove, "a 1 2 3\nb 1 2 3\nc 1 x 3\n", 3)]
    [InlineData(VectorFormat.Word2VecText, "two 3\na 1 2 3\n", 1)]
    [InlineData(VectorFormat.Word2VecText, "2 3\na 1 2 3\nb 1 2 3 4\n", 3)]
    [InlineData(VectorFormat.Word2VecBinary, "1 3\nab", 1)]
    public void Malformed_lines_are_reported_with_their_line_number(VectorFormat format, string text, int line)
    {
        var path = Write(text, gzip: false);

        var error = Assert.Throws<VectorFormatException>(() => ModelImporter.Import(new ImportOptions(path, format)));

        Assert.Equal(line, error.Line);
        Assert.StartsWith($"line {line}:", error.Message);
    }

    [Theory]
    [InlineData("0 0 0")]
    [InlineData("NaN 1 1")]
    [InlineData("1 -Infinity 1")]
    [InlineData("inf 1 1")]                 // as C's printf writes infinity
    [InlineData("1 -INF 1")]
    [InlineData("+Inf 0 0")]
    [InlineData("1e39 1 1")]                // beyond float's range: parsed as infinity
    [InlineData("3e38 3e38 1")]             // each value fits, the sum of squares does not
    [InlineData("1e-30 1e-30 1e-30")]       // squares vanish in single precision
    [InlineData("1e-45 0 0")]               // subnormal
    public void Entries_whose_vector_cannot_be_normalised_are_dropped_and_counted(string values)
    {
        // The bad entry stands between two good ones, so the test also shows that reading goes on
        // after a dropped entry.
        var path = Write($"the 1 0 0\nbad {values}\nking 0 1 0\n", gzip: false);

        var (model, report) = ModelImporter.Import(new ImportOptions(path, VectorFormat.Glove));

        Assert.Equal(["the", "king"], model.Words);
        Assert.Equal(1, report.Unnormalisable);
        // Entries counts what was read, dropped entries included: two kept and one not.
        Assert.Equal(3, report.Entries);
    }

    /// <summary>
    /// The other side of the limits tested above. Squares of 1e-15 add up to about 3e-30 and
    /// squares of 3e18 to about 1.8e37, both within single precision's normal range.
    /// </summary>
    [Theory]
    [InlineData("1e-15 1e-15 1e-15")]
    [InlineData("3e18 -3e18 1")]
    public void Very_small_or_large_vectors_that_single_precision_can_normalise_are_kept(string values)
    {
        var path = Write($"the 1 0 0\nodd {values}\n", gzip: false);

        var (model, _) = ModelImporter.Import(new ImportOptions(path, VectorFormat.Glove));

        Assert.Equal(["the", "odd"], model.Words);
        // A vector's dot product with itself is its squared length, so 1 means that it was
        // normalised.
        Assert.Equal(1f, TensorDot(model.Vector(1), model.Vector(1)), 5);
    }

    /// <summary>
    /// The cases vary what a blank line is made of: nothing, a space before a Windows line ending,
    /// or a tab. One file also ends without a newline, and another has several blank lines at its
    /// end.
    /// </summary>
    public static TheoryData<VectorFormat, string> BomsAndBlankLines => new()
    {
        { VectorFormat.Glove, "\uFEFFthe 1 0 0\n\nking 0 1 0\n\n" },
        { VectorFormat.Glove, "\uFEFFthe 1 0 0\r\n \r\nking 0 1 0" },
        { VectorFormat.Word2VecText, "\uFEFF2 3\nthe 1 0 0\n\nking 0 1 0\n\n\n" },
        { VectorFormat.FastText, "2 3\nthe 1 0 0 \n\t\nking 0 1 0 \n" },
    };

    /// <summary>
    /// A mark left in place would become part of the first word, or of the first number in a
    /// header. The files are gzipped, so the mark has to be found in the unpacked data.
    /// </summary>
    [Theory]
    [MemberData(nameof(BomsAndBlankLines))]
    public void A_byte_order_mark_is_stripped_and_blank_lines_are_skipped(VectorFormat format, string text)
    {
        var (model, report) = ModelImporter.Import(new ImportOptions(Write(text, gzip: true), format));

        Assert.Equal(["the", "king"], model.Words);
        // Blank lines do not count as entries.
        Assert.Equal(2, report.Entries);
    }

    [Fact]
    public void A_byte_order_mark_before_a_binary_header_is_stripped()
    {
        var path = WriteBinary("2 3", [("the", [1f, 0f, 0f]), ("king", [0f, 1f, 0f])], bom: true);

        var (model, _) = ModelImporter.Import(new ImportOptions(path, VectorFormat.Word2VecBinary));

        Assert.Equal(["the", "king"], model.Words);
    }

    /// <summary>
    /// The mismatch is an error both ways: headers announcing 20 or 3 for two entries, and a header
    /// announcing 1 for two. In the text cases the header brings its own newline, while WriteBinary
    /// adds one.
    /// </summary>
    [Theory]
    [InlineData(VectorFormat.Word2VecText, "20 3\n", 20, 2)]
    [InlineData(VectorFormat.FastText, "1 3\n", 1, 2)]
    [InlineData(VectorFormat.Word2VecBinary, "3 3", 3, 2)]
    public void A_header_count_that_does_not_match_the_entries_is_an_error_naming_both(VectorFormat format, string header, int declared, int found)
    {
        var path = format == VectorFormat.Word2VecBinary
            ? WriteBinary(header, [("the", [1f, 0f, 0f]), ("king", [0f, 1f, 0f])])
            : Write(header + "the 1 0 0\nking 0 1 0\n", gzip: false);

        var error = Assert.Throws<InvalidDataException>(() => ModelImporter.Import(new ImportOptions(path, format)));

        Assert.Contains($"announces {declared} entries", error.Message);
        Assert.Contains($"holds {found}", error.Message);
    }

    /// <summary>
    /// The gzip trailer takes 8 bytes, so the cuts remove part of it, exactly all of it, all of it
    /// and 4 bytes of compressed data, and a larger piece of data. Cutting 8 is the subtle case:
    /// the text unpacks in full and only the checksum and length are missing.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(8)]
    [InlineData(12)]
    [InlineData(500)]
    public void A_gzip_file_cut_short_fails_the_import_with_a_clear_message(int cut)
    {
        // The compressed text has to stay longer than 500 bytes, or the largest cut would throw
        // while the test is still being set up.
        var text = string.Concat(Enumerable.Range(0, 400).Select(i => $"w{i} {i % 7 + 1} {i % 5 + 1} {i % 3 + 1}\n"));
        var whole = Write(text, gzip: true);
        var bytes = File.ReadAllBytes(whole);
        File.WriteAllBytes(whole, bytes[..^cut]);
        var output = Path.Combine(TempDir.Create(), "out.lexmodel");
        var stderr = new StringWriter();

        var code = Lexicosmos.WordService.Commands.ImportCommand.Run(["--format", "glove", "--input", whole, "--output", output], new StringWriter(), stderr);

        Assert.Equal(1, code);
        Assert.Contains("cut short or damaged", stderr.ToString());
        Assert.False(File.Exists(output));
    }

    [Fact]
    public void A_binary_file_cut_at_an_entry_boundary_is_caught_by_its_header_count()
    {
        var path = WriteBinary("3 3", [("the", [1f, 0f, 0f]), ("king", [0f, 1f, 0f]), ("queen", [0f, 0f, 1f])]);
        var bytes = File.ReadAllBytes(path);
        // Removes "queen " with its three 4-byte values, 18 bytes in all. WriteBinary puts no
        // newline between entries, so the file now ends exactly after "king" and nothing but the
        // header count betrays the loss.
        File.WriteAllBytes(path, bytes[..^("queen ".Length + 12)]);

        var error = Assert.Throws<InvalidDataException>(() => ModelImporter.Import(new ImportOptions(path, VectorFormat.Word2VecBinary)));

        Assert.Contains("announces 3 entries but the file holds 2", error.Message);
    }

    /// <summary>
    /// The twelve lines split into four words kept, six that are not words (the comma, "'tis",
    /// "x-", "1990", "u.s." and "well--done"), one repeated "the" and one zero vector. "zero"
    /// passes as a word, so it is counted as unnormalisable.
    /// </summary>
    [Fact]
    public void Words_only_keeps_letters_with_inner_hyphens_and_apostrophes_and_drops_duplicates_and_zero_vectors()
    {
        var text = string.Join("\n", new[] { "the", ",", "mother-in-law", "o'brien", "'tis", "x-", "1990", "u.s.", "café", "the", "zero", "well--done" }
            .Select(w => w == "zero" ? "zero 0 0" : $"{w} 1 0.5")) + "\n";
        var path = Write(text, gzip: false);

        var (model, report) = ModelImporter.Import(new ImportOptions(path, VectorFormat.Glove, WordsOnly: true));

        Assert.Equal(["the", "mother-in-law", "o'brien", "café"], model.Words);
        Assert.Equal(6, report.NotWords);
        Assert.Equal(1, report.Duplicates);
        Assert.Equal(1, report.Unnormalisable);
    }

    [Fact]
    public void Import_command_writes_a_loadable_model_and_shows_progress_only_for_large_files()
    {
        var dir = TempDir.Create();
        var input = Path.Combine(dir, "in.txt");
        File.WriteAllText(input, Glove);
        var output = Path.Combine(dir, "out.lexmodel");
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        var code = Lexicosmos.WordService.Commands.ImportCommand.Run(["--format", "glove", "--input", input, "--output", output, "--words-only"], stdout, stderr);

        Assert.Equal(0, code);
        // With --words-only the comma is dropped, which leaves three of the four entries.
        Assert.Equal(["the", "king", "queen"], WordModelFile.Read(output).Words);
        Assert.Contains("Imported 3 words", stdout.ToString());
        // The input is tiny, so no progress may appear, and a successful import has nothing else
        // to say here.
        Assert.Equal("", stderr.ToString());
    }

    /// <summary>
    /// The three cases are missing paths, an unknown format and an unknown option. Each has to
    /// print the usage text as well as return 2.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--format", "glove" }, 2)]
    [InlineData(new[] { "--format", "nope", "--input", "x", "--output", "y" }, 2)]
    [InlineData(new[] { "--bogus" }, 2)]
    public void Import_command_explains_bad_arguments(string[] args, int expectedCode)
    {
        var stderr = new StringWriter();

        var code = Lexicosmos.WordService.Commands.ImportCommand.Run(args, new StringWriter(), stderr);

        Assert.Equal(expectedCode, code);
        Assert.Contains("usage:", stderr.ToString());
    }

    [Fact]
    public void Progress_bar_redraws_only_when_the_percentage_changes()
    {
        var writer = new StringWriter();
        var progress = new ConsoleProgress(writer, "importing", 1000);

        for (var i = 0; i <= 1000; i++) progress.Report(i);

        // 1,001 reports pass through the percentages 0 to 100, which makes 101 redraws, each
        // starting with one carriage return. Reaching 100 also ends the line, so later output
        // starts on a new one.
        Assert.Equal(101, writer.ToString().Count(c => c == '\r'));
        Assert.EndsWith("] 100%" + Environment.NewLine, writer.ToString());
    }

    /// <summary>
    /// Writes the header with a newline, then for each entry the word, a space and the raw 4-byte
    /// values, with nothing between entries. BitConverter uses the machine's own byte order.
    /// </summary>
    static string WriteBinary(string header, (string Word, float[] Vector)[] entries, bool bom = false)
    {
        using var buffer = new MemoryStream();
        if (bom) buffer.Write([0xEF, 0xBB, 0xBF]);

        buffer.Write(Encoding.ASCII.GetBytes(header + "\n"));
        foreach (var (word, vector) in entries)
        {
            buffer.Write(Encoding.UTF8.GetBytes(word + " "));
            foreach (var x in vector) buffer.Write(BitConverter.GetBytes(x));
        }

        var path = Path.Combine(TempDir.Create(), "vectors.bin");
        File.WriteAllBytes(path, buffer.ToArray());
        return path;
    }

    static string Write(string text, bool gzip)
    {
        var path = Path.Combine(TempDir.Create(), gzip ? "vectors.txt.gz" : "vectors.txt");
        var bytes = Encoding.UTF8.GetBytes(text);
        if (gzip)
        {
            // Disposal runs in reverse order at the end of this block: the gzip stream first,
            // which writes its trailer, then the file. Both are closed before the path is
            // returned.
            using var file = File.Create(path);
            using var zip = new GZipStream(file, CompressionLevel.Fastest);
            zip.Write(bytes);
        }
        else
        {
            File.WriteAllBytes(path, bytes);
        }

        return path;
    }

    static float TensorDot(ReadOnlySpan<float> a, ReadOnlySpan<float> b) => System.Numerics.Tensors.TensorPrimitives.Dot(a, b);
}
