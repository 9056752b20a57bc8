/*
 * Checks that VectorFormatGuess.Guess tells the format of a word-vector file from its name, or
 * from the first line of its data where the name does not settle it. Each case writes its text,
 * plain or gzipped, under the given name into a temporary directory, then compares the guess with
 * the expected format.
 */
using System.IO.Compression;
using System.Text;
using Lexicosmos.WordService.Import;

namespace Lexicosmos.WordService.Tests.Import;

public sealed class VectorFormatGuessTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so no case sees a file that another one wrote.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("lexicosmos-guess-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("cc.fr.300.vec", "2 3\nle 1 2 3\nla 1 2 4\n", false, VectorFormat.FastText)]
    [InlineData("cc.fr.300.vec.gz", "2 3\nle 1 2 3\nla 1 2 4\n", true, VectorFormat.FastText)]
    [InlineData("GoogleNews-vectors.bin", "2 3\n", false, VectorFormat.Word2VecBinary)]
    [InlineData("vectors.txt", "2 3\nking 1 2 3\nqueen 1 2 4\n", false, VectorFormat.Word2VecText)]
    [InlineData("glove.6B.50d.txt", "the 0.1 0.2 0.3\nof 0.2 0.1 0.3\n", false, VectorFormat.Glove)]
    // The name says nothing and the data is gzipped: the first line is read through it.
    [InlineData("glove.6B.50d.txt.gz", "the 0.1 0.2 0.3\n", true, VectorFormat.Glove)]
    [InlineData("vectors", "10 3\nking 1 2 3\n", true, VectorFormat.Word2VecText)]
    // Two numbers as a word and one value are an entry, not a header.
    [InlineData("numbers.txt", "1990 0.5\n", false, VectorFormat.Glove)]
    public void The_format_comes_from_the_name_or_else_the_first_line(string name, string text, bool gzip, VectorFormat expected)
    {
        string path = Path.Combine(_dir, name);
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        if (gzip)
        {
            // The stream must be disposed before the guess: only then is the gzip data complete
            // and the file closed.
            using var gz = new GZipStream(File.Create(path), CompressionLevel.Fastest);
            gz.Write(bytes);
        }
        else
        {
            File.WriteAllBytes(path, bytes);
        }

        Assert.Equal(expected, VectorFormatGuess.Guess(path));
    }
}
