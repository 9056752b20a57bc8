using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Lexicosmos.WordService.Layout;
using Lexicosmos.WordService.Layout.Universe;
using Lexicosmos.WordService.Model;

// Prints, as exact bit patterns, what the word service computes for a few neighbourhoods of the
// bundled model: the neighbour lists with their scores and both layouts' coordinates; and the
// universe map of its first 5,000 words, made on three threads, as a hash of its coordinates. The tests
// run it once per processor setting (vector width, FMA) and compare the outputs byte for byte,
// which shows a result that depends on the processor even on a machine that lacks the widest
// vectors.
var model = WordModelFile.Read(Path.Combine(AppContext.BaseDirectory, "data", "en.lexmodel"));
var output = new StringBuilder();
foreach (var (word, amount) in new[] { ("king", 40), ("river", 30), ("computer", 60) })
{
    var neighbours = model.MostSimilar(word, amount, model.RepresentableCount).Words;
    output.Append(word).Append(':');
    foreach (var n in neighbours)
    {
        output.Append(' ').Append(n.Index.ToString(CultureInfo.InvariantCulture))
            .Append('=').Append(BitConverter.SingleToUInt32Bits(n.Similarity).ToString("x8", CultureInfo.InvariantCulture));
    }

    output.AppendLine();
    model.TryGetIndex(word, out var index);
    var indices = new[] { index }.Concat(neighbours.Select(n => n.Index)).ToArray();
    foreach (var (name, layout) in new (string, INeighbourhoodLayout)[] { ("pca", new PcaLayout()), ("tsne", new TsneLayout(iterations: 200)) })
    {
        var x = new float[indices.Length];
        var y = new float[indices.Length];
        layout.Layout(model, indices, x, y);
        output.Append(name).Append(':');
        for (var i = 0; i < x.Length; i++)
        {
            output.Append(' ').Append(BitConverter.SingleToUInt32Bits(x[i]).ToString("x8", CultureInfo.InvariantCulture))
                .Append(',').Append(BitConverter.SingleToUInt32Bits(y[i]).ToString("x8", CultureInfo.InvariantCulture));
        }

        output.AppendLine();
    }
}

var universe = UniverseMap.Compute(model, 5000, threads: 3);
var bytes = new byte[4 * universe.Positions.Length];
Buffer.BlockCopy(universe.Positions, 0, bytes, 0, bytes.Length);
output.Append("universe: ").AppendLine(Convert.ToHexStringLower(SHA256.HashData(bytes)));

Console.Out.Write(output.ToString());
