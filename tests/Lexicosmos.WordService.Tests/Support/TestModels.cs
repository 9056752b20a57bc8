using Lexicosmos.WordService.Model;

namespace Lexicosmos.WordService.Tests.Support;

/// <summary>
/// A hand-made 20-word model whose geometry makes answers predictable. Axes: royalty, gender
/// (+ male), person, fruit, space, and three small noise axes so no two words are collinear.
/// With N = 20 the first 14 words (indices 0–13, rank ≥ 0.35) are representable; "comet"
/// (index 14) sits exactly on rank 0.3 and "kingly" (index 15) is almost the same vector as
/// "king" — both must stay invisible.
/// </summary>
public static class TestModels
{
    public static readonly (string Word, float[] Vector)[] Entries =
    [
        ("the",      [0.1f, 0f, 0.1f, 0.1f, 0.1f, 1f, 0f, 0f]),
        ("king",     [1f, 1f, 0.5f, 0f, 0f, 0f, 0.1f, 0f]),
        ("queen",    [1f, -1f, 0.5f, 0f, 0f, 0f, 0.1f, 0.05f]),
        ("man",      [0f, 1f, 1f, 0f, 0f, 0.05f, 0f, 0f]),
        ("woman",    [0f, -1f, 1f, 0f, 0f, 0.05f, 0f, 0.05f]),
        ("prince",   [0.8f, 0.8f, 0.5f, 0f, 0f, 0f, 0.4f, 0f]),
        ("princess", [0.8f, -0.8f, 0.5f, 0f, 0f, 0f, 0.4f, 0.05f]),
        ("apple",    [0f, 0f, 0f, 1f, 0f, 0f, 0f, 0.3f]),
        ("pear",     [0f, 0f, 0f, 1f, 0f, 0.1f, 0f, 0.35f]),
        ("fruit",    [0f, 0f, 0f, 1f, 0f, 0.2f, 0.1f, 0f]),
        ("earth",    [0f, 0f, 0f, 0f, 1f, 0f, 0f, 0.2f]),
        ("mars",     [0f, 0f, 0f, 0f, 1f, 0.1f, 0f, 0.3f]),
        ("planet",   [0f, 0f, 0f, 0f, 1f, 0.2f, 0.1f, 0f]),
        ("moon",     [0f, 0f, 0f, 0.1f, 1f, 0f, 0.3f, 0f]),
        ("comet",    [0f, 0f, 0f, 0f, 1f, 0.3f, 0.3f, 0.1f]),
        ("kingly",   [1f, 1f, 0.5f, 0f, 0f, 0f, 0.1f, 0.001f]),
        ("banana",   [0f, 0f, 0f, 1f, 0f, 0f, 0.2f, 0.1f]),
        ("saturn",   [0f, 0f, 0f, 0f, 1f, 0f, 0.1f, 0.4f]),
        ("duke",     [0.7f, 0.9f, 0.5f, 0f, 0f, 0f, 0f, 0f]),
        ("zebra",    [0f, 0f, 0f, 0f, 0f, 0.5f, 0.5f, 0.5f]),
    ];

    public const int Dimensions = 8;

    public static WordModel Small()
    {
        var flat = Entries.SelectMany(e => e.Vector).ToArray();
        return new WordModel(Entries.Select(e => e.Word).ToArray(), flat, Dimensions);
    }

    /// <summary>A second language with its own words, to tell models apart over HTTP.</summary>
    public static WordModel Other()
    {
        string[] words = ["sol", "café", "luna", "terra", "stella", "mare", "mons", "silva", "flumen", "ignis"];
        var flat = new float[words.Length * 4];
        for (var i = 0; i < words.Length; i++)
        {
            flat[i * 4] = 1f;
            flat[i * 4 + 1 + i % 3] = 0.2f * (i + 1);
        }

        return new WordModel(words, flat, 4);
    }

    /// <summary>A model of seeded random vectors, for checking the exact search against brute force.</summary>
    public static WordModel Random(int count, int dimensions, int seed)
    {
        var random = new System.Random(seed);
        var flat = new float[count * dimensions];
        for (var i = 0; i < flat.Length; i++) flat[i] = (float)(random.NextDouble() * 2 - 1);

        return new WordModel(Enumerable.Range(0, count).Select(i => $"w{i}").ToArray(), flat, dimensions);
    }

    /// <summary>
    /// Seeded vectors in Gaussian clusters around random centres, the shape of real embeddings
    /// closely enough for an approximate index to be tested on: many near neighbours per word.
    /// </summary>
    public static WordModel Clustered(int count, int dimensions, int clusters, int seed)
    {
        var random = new System.Random(seed);
        var centres = new float[clusters * dimensions];
        for (var i = 0; i < centres.Length; i++) centres[i] = (float)Gaussian(random);

        var flat = new float[count * dimensions];
        for (var i = 0; i < count; i++)
        {
            var c = random.Next(clusters);
            for (var k = 0; k < dimensions; k++)
                flat[i * dimensions + k] = centres[c * dimensions + k] + 0.6f * (float)Gaussian(random);
        }

        return new WordModel(Enumerable.Range(0, count).Select(i => $"w{i}").ToArray(), flat, dimensions);
    }

    static double Gaussian(System.Random random) =>
        Math.Sqrt(-2 * Math.Log(1 - random.NextDouble())) * Math.Cos(2 * Math.PI * random.NextDouble());

    /// <summary>Writes a model to a fresh temporary file and returns its path.</summary>
    public static string WriteTemp(WordModel model, ModelPrecision precision = ModelPrecision.Float32)
    {
        var path = Path.Combine(TempDir.Create(), "model.lexmodel");
        WordModelFile.Write(path, model, precision);
        return path;
    }
}

public static class TempDir
{
    public static string Create()
    {
        var dir = Path.Combine(Path.GetTempPath(), "lexicosmos-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }
}

/// <summary>Model files as older builds wrote them, and damaged ones.</summary>
public static class ModelFiles
{
    /// <summary>Rewrites a file of the current format as version 2: the same words and vectors after a 24-byte header without flags or checksum.</summary>
    public static void RewriteAsVersion2(string path)
    {
        var bytes = File.ReadAllBytes(path);
        var layout = WordModelFile.ReadLayout(bytes, bytes.Length);
        var header = bytes[..24];
        header[4] = 2;
        header[5] = 0;
        var words = bytes.AsSpan(layout.HeaderSize, layout.WordBytes).ToArray();
        var padding = new byte[((24 + words.Length + 7) & ~7) - 24 - words.Length];
        File.WriteAllBytes(path, [.. header, .. words, .. padding, .. bytes.AsSpan((int)layout.VectorsOffset)]);
    }

    /// <summary>Flips one bit of the byte at <paramref name="offset"/> (from the end when negative).</summary>
    public static void FlipBit(string path, int offset, int bit = 0)
    {
        var bytes = File.ReadAllBytes(path);
        bytes[offset < 0 ? bytes.Length + offset : offset] ^= (byte)(1 << bit);
        File.WriteAllBytes(path, bytes);
    }
}
