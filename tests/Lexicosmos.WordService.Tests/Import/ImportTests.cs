using System.IO.Compression;
using System.Text;
using Lexicosmos.WordService.Import;
using Lexicosmos.WordService.Model;
using Lexicosmos.WordService.Tests.Support;

namespace Lexicosmos.WordService.Tests.Import;

public sealed class ImportTests
{
    private const string Glove = "the 0.1 0.2 0.3\nking 1 0 0.5\n, 0.3 0.3 0.3\nqueen 1 -1 5e-1\n";

    public static TheoryData<VectorFormat, string, bool> Files => new()
    {
        { VectorFormat.Glove, Glove, false },
        { VectorFormat.Glove, Glove, true },
        { VectorFormat.Word2VecText, "4 3\n" + Glove, false },
        { VectorFormat.FastText, "4 3\n" + Glove.Replace("\n", " \n"), true }, // fastText ends lines with a space
    };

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
                foreach (var x in v)
                {
                    buffer.Write(BitConverter.GetBytes(x));
                }

                if (newline)
                {
                    buffer.WriteByte((byte)'\n');
                }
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
    [InlineData(VectorFormat.Glove, "a 1 2 3\n\nb 1 2 3\n", 2)]
    [InlineData(VectorFormat.Glove, "a 1 2 3\nb 1 NaN 3\n", 2)]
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
        Assert.Equal(1, report.ZeroVectors);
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

        var code = Commands.ImportCommand.Run(["--format", "glove", "--input", input, "--output", output, "--words-only"], stdout, stderr);

        Assert.Equal(0, code);
        Assert.Equal(["the", "king", "queen"], WordModelFile.Read(output).Words);
        Assert.Contains("Imported 3 words", stdout.ToString());
        Assert.Equal("", stderr.ToString());
    }

    [Theory]
    [InlineData(new[] { "--format", "glove" }, 2)]
    [InlineData(new[] { "--format", "nope", "--input", "x", "--output", "y" }, 2)]
    [InlineData(new[] { "--bogus" }, 2)]
    public void Import_command_explains_bad_arguments(string[] args, int expectedCode)
    {
        var stderr = new StringWriter();

        var code = Commands.ImportCommand.Run(args, new StringWriter(), stderr);

        Assert.Equal(expectedCode, code);
        Assert.Contains("usage:", stderr.ToString());
    }

    [Fact]
    public void Progress_bar_redraws_only_when_the_percentage_changes()
    {
        var writer = new StringWriter();
        var progress = new ConsoleProgress(writer, "importing", 1000);

        for (var i = 0; i <= 1000; i++)
        {
            progress.Report(i);
        }

        Assert.Equal(101, writer.ToString().Count(c => c == '\r'));
        Assert.EndsWith("] 100%" + Environment.NewLine, writer.ToString());
    }

    private static string Write(string text, bool gzip)
    {
        var path = Path.Combine(TempDir.Create(), gzip ? "vectors.txt.gz" : "vectors.txt");
        var bytes = Encoding.UTF8.GetBytes(text);
        if (gzip)
        {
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

    private static float TensorDot(ReadOnlySpan<float> a, ReadOnlySpan<float> b) => System.Numerics.Tensors.TensorPrimitives.Dot(a, b);
}
