using System.Globalization;
using Lexicosmos.WordService.Http;
using Lexicosmos.WordService.Layout;
using Lexicosmos.WordService.Options;
using Microsoft.Extensions.Options;

namespace Lexicosmos.WordService.Model;

/// <summary>
/// Answers the service's questions on a loaded model, independent of HTTP: neighbours with their
/// layout and ranks, and analogies. Only words ranked above the rarity threshold take part,
/// as queries and as answers.
/// </summary>
public sealed class WordQueryService
{
    // Extra candidates fetched so that neighbours whose label would repeat another label
    // (case variants in cased models) can be dropped without coming up short.
    const int SpareCandidates = 8;

    readonly INeighbourhoodLayout _layout;
    readonly AnalogyMethod _analogyMethod;
    readonly TimeProvider _time;
    readonly int _maxLaidOut;
    readonly NeighbourCache _cache;

    public WordQueryService(IOptions<WordServiceOptions> options, TimeProvider time)
    {
        var o = options.Value;
        _layout = o.Layout == LayoutMethod.Tsne ? new TsneLayout(o.TsnePerplexity, o.TsneIterations) : new PcaLayout();
        _analogyMethod = o.AnalogyMethod;
        _time = time;

        // t-SNE's work grows with the square of the points laid out, so it takes at most a set number.
        _maxLaidOut = o.Layout == LayoutMethod.Tsne ? Math.Max(1, o.TsneMaxAmount) : int.MaxValue;
        _cache = new NeighbourCache(o.NeighbourCacheEntries);
    }

    // Most vector elements an exact scan may read, and most neighbours laid out, for a query to
    // count as quick: about a third of a millisecond on one core for the bundled English model.
    const long QuickScanElements = 8_000_000;
    const int QuickAmount = 100;

    /// <summary>
    /// Whether a neighbours or analogy query for <paramref name="amount"/> words on this model is
    /// cheap enough to answer on a socket's I/O thread (well under a millisecond): an exact scan
    /// of a model of moderate size, and the PCA layout of a moderate number of words.
    /// </summary>
    public bool IsQuick(WordModel model, int amount) =>
        _layout is PcaLayout && amount <= QuickAmount && (long)model.RepresentableCount * model.Dimensions <= QuickScanElements;

    public string Now() => _time.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);

    /// <summary>The word's neighbours with their layout, ranks and similarities; recent answers come from a cache.</summary>
    public Neighbours Neighbours(WordModel model, string word, int amount) =>
        _cache.GetOrAdd(model, word, amount, () => Compute(model, word, amount));

    /// <summary>Empties the neighbour cache of <paramref name="model"/>'s entries.</summary>
    internal void ForgetCached(WordModel model) => _cache.Forget(model);

    /// <summary>Neighbourhoods held in the cache now.</summary>
    internal int CachedCount => _cache.Count;

    Neighbours Compute(WordModel model, string word, int amount)
    {
        var limit = model.RepresentableCount;
        if (!model.TryGetIndex(word, out var index)) return Http.Neighbours.Unknown;

        if (index >= limit) return Http.Neighbours.TooRare;

        amount = Math.Min(amount, _maxLaidOut);
        var candidates = model.MostSimilarToVector(model.Vector(index), amount + SpareCandidates, limit, [index]);
        var labels = new List<string>(amount + 1) { FirstLetterToUpper(word) };
        var indices = new List<int>(amount + 1) { index };
        var similarities = new List<float>(amount + 1) { 1f };
        var seen = new HashSet<string>(StringComparer.Ordinal) { labels[0] };
        foreach (var candidate in candidates)
        {
            if (indices.Count > amount) break;

            var label = FirstLetterToUpper(candidate.Word);
            if (seen.Add(label))
            {
                labels.Add(label);
                indices.Add(candidate.Index);
                similarities.Add(Math.Clamp(candidate.Similarity, -1f, 1f));
            }
        }

        var n = indices.Count;
        var x = new float[n];
        var y = new float[n];
        var ranks = new float[n];
        _layout.Layout(model, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(indices), x, y);
        for (var i = 0; i < n; i++)
        {
            ranks[i] = model.Rank(indices[i]);
            x[i] = float.IsFinite(x[i]) ? x[i] : 0f;
            y[i] = float.IsFinite(y[i]) ? y[i] : 0f;
        }

        return new Neighbours(word, labels, x, y, ranks, similarities);
    }

    public Analogy Analogy(WordModel model, string a, string b, string c, int amount)
    {
        var result = model.Analogy(a, b, c, amount, _analogyMethod, model.RepresentableCount);
        return result.IsFound
            ? new Analogy(result.Words.Select(w => w.Word).ToArray(), [])
            : new Analogy([], result.UnknownWords);
    }

    /// <summary>
    /// The client finds the searched word's point by this spelling: strings shorter than two
    /// characters are upper-cased whole, longer ones get only their first character upper-cased.
    /// </summary>
    public static string FirstLetterToUpper(string s)
    {
        if (s.Length < 2) return s.ToUpperInvariant();

        var first = char.ToUpperInvariant(s[0]);
        return first == s[0] ? s : string.Concat(new ReadOnlySpan<char>(in first), s.AsSpan(1));
    }
}
