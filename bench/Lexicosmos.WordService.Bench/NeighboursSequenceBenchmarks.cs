using BenchmarkDotNet.Attributes;
using Lexicosmos.WordService.Layout;
using Lexicosmos.WordService.Model;
using Lexicosmos.WordService.Options;

namespace Lexicosmos.WordService.Bench;

/// <summary>
/// The neighbours query over the words bench/load/first-requests.sh asks for (words[(i · 7919) mod
/// the searchable count], from the 101st on): spread over the whole vocabulary, mostly rare words,
/// each asked once — where the three common words of <see cref="NeighboursBenchmarks"/> are asked
/// again and again. Figures are per query.
/// </summary>
[MemoryDiagnoser]
public class NeighboursSequenceBenchmarks
{
    const int Queries = 2000;

    WordModel _model = null!;
    WordQueryService _pca = null!;
    int[] _words = null!;
    int[][] _neighbourhoods = null!;
    float[] _x = null!;
    float[] _y = null!;

    [GlobalSetup]
    public void Setup()
    {
        _model = WordModelFile.Read(Path.Combine(AppContext.BaseDirectory, "data", "en.lexmodel"));
        _pca = new WordQueryService(Microsoft.Extensions.Options.Options.Create(new WordServiceOptions { NeighbourCacheEntries = 0 }), TimeProvider.System);
        var limit = _model.RepresentableCount;
        _words = Enumerable.Range(100, Queries).Select(i => (int)((long)i * 7919 % limit)).ToArray();
        _neighbourhoods = _words.Select(w => (int[])[w, .. _model.MostSimilarToVector(_model.Vector(w), 50, limit, [w]).Select(n => n.Index)]).ToArray();
        _x = new float[51];
        _y = new float[51];
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Queries, Description = "neighbours over the first-requests words (search + PCA layout, amount 50)")]
    public int Neighbours()
    {
        var n = 0;
        foreach (var w in _words) n += _pca.Neighbours(_model, _model.WordAt(w), 50).WordLabels.Count;

        return n;
    }

    [Benchmark(OperationsPerInvoke = Queries, Description = "search only over the first-requests words (top 58, as the query asks)")]
    public int Search()
    {
        var n = 0;
        foreach (var w in _words) n += _model.MostSimilarToVector(_model.Vector(w), 58, _model.RepresentableCount, [w]).Count;

        return n;
    }

    [Benchmark(OperationsPerInvoke = Queries, Description = "PCA layout only over the first-requests words (51 words)")]
    public float Layout()
    {
        var layout = new PcaLayout();
        foreach (var neighbourhood in _neighbourhoods) layout.Layout(_model, neighbourhood, _x, _y);

        return _x[0];
    }
}
