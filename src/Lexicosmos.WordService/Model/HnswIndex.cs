using System.Reflection;
using Cloud.Unum.USearch;
using Lexicosmos.WordService.Options;

namespace Lexicosmos.WordService.Model;

/// <summary>
/// An HNSW graph (USearch) over a model's representable words, keyed by word index, cosine
/// metric, vectors held as float16. Built once — by the importer or at the first load — and kept
/// in a file beside the model, which later starts open memory-mapped in well under a second.
/// </summary>
internal sealed class HnswIndex : IApproximateIndex
{
    /// <summary>Index files sit beside their model, named after it.</summary>
    public const string Extension = ".hnsw";

    private readonly USearchIndex _index;
    private readonly int _expansionSearch;

    private HnswIndex(USearchIndex index, int count, int dimensions, int expansionSearch)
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
        var index = new USearchIndex(new IndexOptions(
            MetricKind.Cos, IntPtr.Zero, ScalarKind.Float16, (ulong)model.Dimensions,
            (ulong)options.Connectivity, (ulong)options.ExpansionAdd, (ulong)options.ExpansionSearch, false));
        try
        {
            Reserve(index, count);
            var threads = options.BuildThreads > 0 ? options.BuildThreads : Environment.ProcessorCount;
            var done = 0;
            Parallel.For(0, count, new ParallelOptions { MaxDegreeOfParallelism = threads }, () => new float[model.Dimensions], (i, _, vector) =>
            {
                model.Vector(i).CopyTo(vector);
                index.Add((ulong)i, vector);
                var n = Interlocked.Increment(ref done);
                if (n % 10_000 == 0)
                {
                    progress?.Report(n);
                }

                return vector;
            }, _ => { });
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
        if (!File.Exists(path) || File.GetLastWriteTimeUtc(path) < File.GetLastWriteTimeUtc(modelPath))
        {
            return null;
        }

        USearchIndex index;
        try
        {
            index = new USearchIndex(path, view: true);
        }
        catch (USearchException)
        {
            return null;
        }

        if (index.Size() != (ulong)count || index.Dimensions() != (ulong)dimensions || index.Connectivity() != (ulong)options.Connectivity)
        {
            index.Dispose();
            return null;
        }

        return new HnswIndex(index, count, dimensions, options.ExpansionSearch);
    }

    /// <summary>Writes the index to <paramref name="path"/> through a temporary file, so a half-written index never sits in place.</summary>
    public void Save(string path)
    {
        var temp = path + ".tmp";
        _index.Save(temp);
        File.Move(temp, path, overwrite: true);
    }

    public int[] Search(ReadOnlySpan<float> query, int count)
    {
        // The graph search keeps max(ef, k) candidates; asking for at least ef of them makes
        // the expansion setting take effect whatever the requested amount.
        var k = Math.Max(count, _expansionSearch);
        var found = _index.Search(query.ToArray(), k, out var keys, out _);
        var result = new int[Math.Min(found, count)];
        for (var i = 0; i < result.Length; i++)
        {
            result[i] = (int)keys[i];
        }

        return result;
    }

    public void Dispose() => _index.Dispose();

    /// <summary>
    /// Reserves room for every vector up front, so the adds that then run on several threads never
    /// grow the index under each other (the library's own add grows it one call at a time).
    /// </summary>
    private static void Reserve(USearchIndex index, int count)
    {
        var reserve = typeof(USearchIndex).GetMethod("IncreaseCapacity", BindingFlags.Instance | BindingFlags.NonPublic, [typeof(ulong)])
            ?? throw new InvalidOperationException("This USearch build cannot reserve capacity; the index cannot be built on several threads.");
        reserve.Invoke(index, [(ulong)count]);
        if (index.Capacity() < (ulong)count)
        {
            throw new InvalidOperationException("The approximate index could not reserve room for every word.");
        }
    }
}
