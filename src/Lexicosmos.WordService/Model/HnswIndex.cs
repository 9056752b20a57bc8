using Lexicosmos.WordService.Options;

namespace Lexicosmos.WordService.Model;

/// <summary>
/// An HNSW graph (USearch) over a model's representable words, keyed by word index, cosine
/// metric, vectors held as float16. Built once — by the importer or at the first load — and kept
/// in a file beside the model, which later starts open memory-mapped in well under a second.
/// </summary>
sealed class HnswIndex : IApproximateIndex
{
    /// <summary>Index files sit beside their model, named after it.</summary>
    public const string Extension = ".hnsw";

    readonly UsearchLibrary.IndexHandle _index;
    readonly int _expansionSearch;

    HnswIndex(UsearchLibrary.IndexHandle index, int count, int dimensions, int expansionSearch)
    {
        _index = index;
        Count = count;
        Dimensions = dimensions;
        _expansionSearch = expansionSearch;
    }

    public int Count { get; }

    public int Dimensions { get; }

    public static string PathFor(string modelPath) => modelPath + Extension;

    /// <summary>Builds the index over the first <paramref name="count"/> words of <paramref name="model"/>, on several threads.</summary>
    public static HnswIndex Build(WordModel model, int count, ApproximateIndexOptions options, IProgress<int>? progress = null)
    {
        var index = UsearchLibrary.Init(new UsearchLibrary.InitOptions
        {
            MetricKind = UsearchLibrary.MetricCos,
            Quantization = UsearchLibrary.ScalarFloat16,
            Dimensions = (nuint)model.Dimensions,
            Connectivity = (nuint)options.Connectivity,
            ExpansionAdd = (nuint)options.ExpansionAdd,
            ExpansionSearch = (nuint)options.ExpansionSearch,
        });
        try
        {
            // Room for every vector up front, so the adds that then run on several threads never
            // grow the index under each other.
            UsearchLibrary.Reserve(index, count);
            if (UsearchLibrary.Capacity(index) < count)
                throw new InvalidOperationException("The approximate index could not reserve room for every word.");

            var threads = options.BuildThreads > 0 ? options.BuildThreads : Environment.ProcessorCount;
            var done = 0;
            Parallel.For(0, count, new ParallelOptions { MaxDegreeOfParallelism = threads }, i =>
            {
                UsearchLibrary.Add(index, (ulong)i, model.Vector(i));
                var n = Interlocked.Increment(ref done);
                if (n % 10_000 == 0) progress?.Report(n);
            });
            return new HnswIndex(index, count, model.Dimensions, options.ExpansionSearch);
        }
        catch
        {
            index.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Opens the index kept beside a model file, memory-mapped, or null when there is none or it
    /// does not fit the model (older than the model file, another vocabulary size, dimensions or
    /// connectivity): then it must be built again.
    /// </summary>
    public static HnswIndex? TryOpen(string modelPath, int count, int dimensions, ApproximateIndexOptions options)
    {
        var path = PathFor(modelPath);
        if (!File.Exists(path) || File.GetLastWriteTimeUtc(path) < File.GetLastWriteTimeUtc(modelPath)) return null;

        var index = UsearchLibrary.Init(default);
        try
        {
            UsearchLibrary.View(index, path);
            if (UsearchLibrary.Size(index) == count && UsearchLibrary.Dimensions(index) == dimensions && UsearchLibrary.Connectivity(index) == options.Connectivity)
                return new HnswIndex(index, count, dimensions, options.ExpansionSearch);
        }
        catch (UsearchException)
        {
        }

        index.Dispose();
        return null;
    }

    /// <summary>Writes the index to <paramref name="path"/> through a temporary file, so a half-written index never sits in place.</summary>
    public void Save(string path)
    {
        var temp = path + ".tmp";
        UsearchLibrary.Save(_index, temp);
        File.Move(temp, path, overwrite: true);
    }

    public int[] Search(ReadOnlySpan<float> query, int count)
    {
        // The graph search keeps max(ef, k) candidates; asking for at least ef of them makes
        // the expansion setting take effect whatever the requested amount.
        var k = Math.Max(count, _expansionSearch);
        var keys = new ulong[k];
        var distances = new float[k];
        var found = UsearchLibrary.Search(_index, query, keys, distances);
        var result = new int[Math.Min(found, count)];
        for (var i = 0; i < result.Length; i++) result[i] = (int)keys[i];

        return result;
    }

    public void Dispose() => _index.Dispose();
}
