using BenchmarkDotNet.Attributes;
using Lexicosmos.WordService.Layout;
using Lexicosmos.WordService.Model;
using Lexicosmos.WordService.Options;
using Microsoft.Extensions.Options;

namespace Lexicosmos.WordService.Bench;

/// <summary>
/// Service time of one neighbours query on the bundled model, on one thread: the exact scan of
/// every representable word, the top-N selection, the PCA layout and the ranks — everything but
/// HTTP and JSON. The pieces are measured on their own too, to show where the time goes.
/// </summary>
[MemoryDiagnoser]
public class NeighboursBenchmarks
{
    WordModel _model = null!;
    WordModel _mapped = null!;
    WordModel _scanned = null!;
    WordQueryService _pca = null!;
    WordQueryService _cached = null!;
    WordQueryService _tsne = null!;
    int[] _neighbourhood = null!;
    float[] _x = null!;
    float[] _y = null!;

    [Params("king", "computer", "river")]
    public string Word { get; set; } = "king";

    [GlobalSetup]
    public void Setup()
    {
        _model = WordModelFile.Read(Path.Combine(AppContext.BaseDirectory, "data", "en.lexmodel"));
        _mapped = WordModelFile.Map(Path.Combine(AppContext.BaseDirectory, "data", "en.lexmodel"));
        _scanned = WordModelFile.Read(Path.Combine(AppContext.BaseDirectory, "data", "en.lexmodel")).WithSearch(new WordSearchOptions { UseSketch = false });
        // The neighbour cache off, so every call searches and lays out; the cached answer is measured on its own.
        _pca = new WordQueryService(Microsoft.Extensions.Options.Options.Create(new WordServiceOptions { NeighbourCacheEntries = 0 }), TimeProvider.System);
        _cached = new WordQueryService(Microsoft.Extensions.Options.Options.Create(new WordServiceOptions()), TimeProvider.System);
        _tsne = new WordQueryService(Microsoft.Extensions.Options.Options.Create(new WordServiceOptions { Layout = LayoutMethod.Tsne, NeighbourCacheEntries = 0 }), TimeProvider.System);
        _model.TryGetIndex(Word, out var index);
        _neighbourhood = [index, .. _model.MostSimilar(Word, 50, _model.RepresentableCount).Words.Select(w => w.Index)];
        _x = new float[_neighbourhood.Length];
        _y = new float[_neighbourhood.Length];
    }

    [Benchmark(Baseline = true, Description = "neighbours (search + PCA layout, amount 50)")]
    public object Neighbours() => _pca.Neighbours(_model, Word, 50);

    [Benchmark(Description = "neighbours answered from the neighbour cache (a repeated search)")]
    public object NeighboursCached() => _cached.Neighbours(_model, Word, 50);

    [Benchmark(Description = "search only (top 50 of the representable words: 8-bit sketch, float32 rescoring)")]
    public object Search() => _model.MostSimilar(Word, 50, _model.RepresentableCount);

    [Benchmark(Description = "search only, every row scored in float32 (no 8-bit sketch)")]
    public object SearchScanned() => _scanned.MostSimilar(Word, 50, _scanned.RepresentableCount);

    [Benchmark(Description = "search only, float16 rows scanned in the memory-mapped file")]
    public object SearchFloat16() => _mapped.MostSimilar(Word, 50, _mapped.RepresentableCount);

    [Benchmark(Description = "PCA layout only (51 words)")]
    public float LayoutOnly()
    {
        new PcaLayout().Layout(_model, _neighbourhood, _x, _y);
        return _x[0];
    }

    [Benchmark(Description = "neighbours with t-SNE layout (setting), amount 50")]
    public object NeighboursTsne() => _tsne.Neighbours(_model, Word, 50);

    [Benchmark(Description = "analogy 3CosAdd, amount 10")]
    public object Analogy() => _model.Analogy("man", "king", "woman", 10, AnalogyMethod.CosAdd, _model.RepresentableCount);
}
