using Lexicosmos.App.Service;
using Lexicosmos.WordService.Model;
using Lexicosmos.WordService.Options;

namespace Lexicosmos.Motion.Bench;

/// <summary>
/// A neighbours reply as the bundled word service gives it, optionally with pairs of words moved onto the
/// same coordinates (as a layout does for near-duplicate vectors), in the app's own reply records.
/// </summary>
public static class RealReply
{
    static WordModel? model;

    public static NeighboursInfo For(string word, int amount, int coincidentPairs = 0)
    {
        model ??= WordModelFile.Read(Path.Combine(AppContext.BaseDirectory, "data", "en.lexmodel"));
        var service = new WordQueryService(Microsoft.Extensions.Options.Options.Create(new WordServiceOptions()), TimeProvider.System);
        var n = service.Neighbours(model, word, amount);
        var xs = n.XCoords.ToList();
        var ys = n.YCoords.ToList();
        // Pairs well away from the searched word, so the pass meets them in the middle of its work.
        for (int k = 0; k < coincidentPairs && 2 * k + 2 < xs.Count; k++)
        {
            xs[2 * k + 2] = xs[2 * k + 1];
            ys[2 * k + 2] = ys[2 * k + 1];
        }
        return new NeighboursInfo
        {
            message = new Neighbours
            {
                word = n.Word,
                word_labels = n.WordLabels.ToList(),
                x_coords = xs,
                y_coords = ys,
                wordRanks = n.WordRanks.ToList(),
            },
            time = service.Now(),
        };
    }

    /// <summary>Where the plotter puts each word before separating: normalised coordinates times the plot scale.</summary>
    public static System.Numerics.Vector3[] PlotPositions(NeighboursInfo reply, float plotScale, float z)
    {
        var xs = reply.message!.x_coords!;
        var ys = reply.message.y_coords!;
        float minX = xs.Min(), maxX = xs.Max(), minY = ys.Min(), maxY = ys.Max();
        return xs.Select((x, i) => new System.Numerics.Vector3(
            plotScale * (x - minX) / (maxX - minX), plotScale * (ys[i] - minY) / (maxY - minY), z)).ToArray();
    }
}
