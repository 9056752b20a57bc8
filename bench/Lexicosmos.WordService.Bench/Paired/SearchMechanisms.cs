using System.Diagnostics;
using Lexicosmos.WordService.Model;
using Lexicosmos.WordService.Options;

namespace Lexicosmos.WordService.Bench.Paired;

/// <summary>
/// The search's speed mechanisms, each on and off in alternation on the bundled model, on one
/// thread: the 8-bit sketch, the VNNI kernel, the prefetch of the candidates' rows, the
/// neighbour cache. The queries are the words bench/load/first-requests.sh asks for (spread over
/// the whole vocabulary, each once); "cold" means every query follows a pass over 128 MB of other
/// memory, which leaves the model out of the caches and the TLB, as after other work.
/// </summary>
sealed class SearchMechanisms
{
    const int Amount = 50;
    readonly string _modelPath = Path.Combine(AppContext.BaseDirectory, "data", "en.lexmodel");
    readonly WordModel _model;
    readonly int[] _words;
    readonly byte[] _evict = new byte[128 * 1024 * 1024];
    readonly WordQueryService _uncached = Service(0);
    int _next;

    public SearchMechanisms()
    {
        _model = WordModelFile.Read(_modelPath);
        var limit = _model.RepresentableCount;
        _words = Enumerable.Range(100, 2000).Select(i => (int)((long)i * 7919 % limit)).ToArray();
        Random.Shared.NextBytes(_evict);
    }

    public static readonly string[] Names = ["sketch", "vnni", "prefetch-rows", "cache"];

    public IEnumerable<PairedComparison.Result> Run(string name, int rounds) => name switch
    {
        "sketch" => Sketch(rounds),
        "vnni" => Vnni(rounds),
        "prefetch-rows" => RowPrefetch(rounds),
        "cache" => Cache(rounds),
        _ => throw new ArgumentException($"No search mechanism called {name}."),
    };

    IEnumerable<PairedComparison.Result> Sketch(int rounds)
    {
        var off = _model.WithSearch(_model.Search with { UseSketch = false });
        yield return PairedComparison.Run("8-bit sketch", "neighbours query (search + PCA, amount 50), warm", "µs", rounds,
            on => { var model = on ? _model : off; return Warm(400, w => _uncached.Neighbours(model, model.WordAt(w), Amount)); });
        yield return PairedComparison.Run("8-bit sketch", "neighbours query, cold", "µs", rounds,
            on => { var model = on ? _model : off; return Cold(24, w => _uncached.Neighbours(model, model.WordAt(w), Amount)); });
    }

    IEnumerable<PairedComparison.Result> Vnni(int rounds)
    {
        if (!QuantisedRows.IsSupported(QuantisedRows.Kernel.Vnni))
        {
            Console.WriteLine("| VNNI kernel | (this processor has no AVX-VNNI: not measured) | | | | | |");
            yield break;
        }

        var vnni = _model.WithSearch(_model.Search with { SketchKernel = QuantisedRows.Kernel.Vnni });
        var avx2 = _model.WithSearch(_model.Search with { SketchKernel = QuantisedRows.Kernel.Avx2 });
        yield return PairedComparison.Run("VNNI kernel (off: AVX2)", "search only (top 58), warm", "µs", rounds,
            on => Warm(400, w => Search(on ? vnni : avx2, w)));
        yield return PairedComparison.Run("VNNI kernel (off: AVX2)", "neighbours query, warm", "µs", rounds,
            on => { var model = on ? vnni : avx2; return Warm(400, w => _uncached.Neighbours(model, model.WordAt(w), Amount)); });
    }

    IEnumerable<PairedComparison.Result> RowPrefetch(int rounds)
    {
        var off = _model.WithSearch(_model.Search with { PrefetchCandidates = false });
        yield return PairedComparison.Run("prefetch of the candidates' rows", "search only (top 58), cold", "µs", rounds,
            on => Cold(24, w => Search(on ? _model : off, w)));
        yield return PairedComparison.Run("prefetch of the candidates' rows", "search only (top 58), warm", "µs", rounds,
            on => Warm(400, w => Search(on ? _model : off, w)));
    }

    IEnumerable<PairedComparison.Result> Cache(int rounds)
    {
        // Searches that repeat as word use does: drawn by frequency rank with probability ∝ 1/(rank + 1)
        // (Zipf, s = 1) over the searchable words, the service long past its first searches.
        var cached = Service(new WordServiceOptions().NeighbourCacheEntries);
        var limit = _model.RepresentableCount;
        var weights = Enumerable.Range(0, limit).Select(k => 1.0 / (k + 1)).ToArray();
        var total = weights.Sum();
        var cumulative = new double[limit];
        var sum = 0.0;
        for (var k = 0; k < limit; k++) cumulative[k] = (sum += weights[k]) / total;

        var random = new Random(17);
        int DrawOne()
        {
            var i = Array.BinarySearch(cumulative, random.NextDouble());
            return Math.Min(limit - 1, i >= 0 ? i : ~i);
        }

        int[] Draw(int n) => Enumerable.Range(0, n).Select(_ => DrawOne()).ToArray();
        foreach (var w in Draw(20_000)) cached.Neighbours(_model, _model.WordAt(w), Amount);

        int[] batch = [];
        var drawn = 0;
        yield return PairedComparison.Run("neighbour cache (1,024 entries)", "neighbours query, searches repeating as Zipf (s = 1)", "µs", rounds, on =>
        {
            // Each round's two samples ask the same words.
            if (drawn++ % 2 == 0) batch = Draw(2000);

            var service = on ? cached : _uncached;
            return Time(batch, w => service.Neighbours(_model, _model.WordAt(w), Amount));
        });
        yield return PairedComparison.Run("neighbour cache (1,024 entries)", "neighbours query, every word once (first-requests words)", "µs", rounds, on =>
        {
            var fresh = on ? Service(new WordServiceOptions().NeighbourCacheEntries) : _uncached;
            return Warm(400, w => fresh.Neighbours(_model, _model.WordAt(w), Amount));
        });
    }

    static WordQueryService Service(int cacheEntries) =>
        new(Microsoft.Extensions.Options.Options.Create(new WordServiceOptions { NeighbourCacheEntries = cacheEntries }), TimeProvider.System);

    static object Search(WordModel model, int word) => model.MostSimilarToVector(model.Vector(word), Amount + 8, model.RepresentableCount, [word]);

    /// <summary>Mean µs per query over the next <paramref name="count"/> words, one after another.</summary>
    double Warm(int count, Func<int, object> query)
    {
        var batch = NextWords(count);
        return Time(batch, query);
    }

    static double Time(int[] batch, Func<int, object> query)
    {
        var start = Stopwatch.GetTimestamp();
        foreach (var w in batch) query(w);

        return Stopwatch.GetElapsedTime(start).TotalMicroseconds / batch.Length;
    }

    /// <summary>Mean µs per query over the next <paramref name="count"/> words, each after the caches were filled with other data.</summary>
    double Cold(int count, Func<int, object> query)
    {
        var total = 0.0;
        foreach (var w in NextWords(count))
        {
            Evict();
            var start = Stopwatch.GetTimestamp();
            query(w);
            total += Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }

        return total / count;
    }

    // The two samples of a round ask the same words: the words advance once per pair of calls.
    int[] NextWords(int count)
    {
        var first = _next / 2 * count % _words.Length;
        _next++;
        return Enumerable.Range(first, count).Select(i => _words[i % _words.Length]).ToArray();
    }

    long _sink;

    void Evict()
    {
        // Reads and writes a line of every 64 bytes, so the model's lines and its pages' TLB entries are pushed out.
        var span = _evict.AsSpan();
        long sum = 0;
        for (var i = 0; i < span.Length; i += 64)
        {
            sum += span[i];
            span[i] = (byte)sum;
        }

        _sink += sum;
    }
}
