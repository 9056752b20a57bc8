using Lexicosmos.WordService.Layout.Universe;
using Lexicosmos.WordService.Model;
using Lexicosmos.WordService.Options;

namespace Lexicosmos.WordService.Import;

/// <summary>
/// A vector file imported into a model file the service can serve, with its universe map stored in it and
/// its approximate index beside it when the vocabulary is big enough to need one, as the import command
/// writes them. The files are written under temporary names and renamed at the end, so a cut-off import
/// never leaves a model that looks whole.
/// </summary>
public static class ModelFileImport
{
    /// <param name="progress">Bytes of the input read so far.</param>
    /// <param name="universeProgress">Per mille of the universe map made so far, once the vectors are read.</param>
    /// <param name="universe">Whether the model file gets its universe map (of at most the default cap's words).</param>
    public static ImportReport Run(string input, VectorFormat format, string output, IProgress<long>? progress = null,
        ModelPrecision precision = ModelPrecision.Float16, IProgress<long>? universeProgress = null, bool universe = true)
    {
        var (model, report) = ModelImporter.Import(new ImportOptions(input, format), progress);
        if (model.Count == 0) throw new InvalidDataException("it holds no word with a usable vector.");
        string folder = Path.GetDirectoryName(Path.GetFullPath(output))!;
        Directory.CreateDirectory(folder);
        string tmp = output + ".part";
        try
        {
            WordModelFile.Write(tmp, model, precision);
            var approximate = new ApproximateIndexOptions();
            var big = model.Count > approximate.FromWords;
            using var index = big ? HnswIndex.Build(WordModelFile.Map(tmp), model.RepresentableCount, approximate) : null;
            if (universe) StoreUniverse(tmp, big, index, UniverseOptions.DefaultMaxWords, universeProgress);

            // Saved after the model file is final, so the index is not older than its model.
            index?.Save(HnswIndex.PathFor(output));
            File.Move(tmp, output, overwrite: true);
        }
        finally
        {
            if (File.Exists(tmp)) File.Delete(tmp);
        }
        return report;
    }

    /// <summary>
    /// Makes the universe map of a model file just written, read as the service reads it (memory-mapped
    /// and searched through its index when big), and stores it in that file.
    /// </summary>
    /// <returns>The words of the map.</returns>
    internal static int StoreUniverse(string modelPath, bool big, HnswIndex? index, int maxWords, IProgress<long>? progress)
    {
        var read = big ? WordModelFile.Map(modelPath) : WordModelFile.Read(modelPath);
        var served = index is null ? read : read.WithSearch(new WordSearchOptions { ApproximateIndex = new BorrowedIndex(index) });
        var count = UniverseMap.CountFor(served, maxWords);
        var map = UniverseMap.Compute(served, count, progress: progress);
        WordModelFile.AddUniverse(modelPath, map);
        return count;
    }

    /// <summary>The import's index lent to the model that makes the map; the import disposes of it.</summary>
    sealed class BorrowedIndex(IApproximateIndex inner) : IApproximateIndex
    {
        public int Count => inner.Count;

        public int Dimensions => inner.Dimensions;

        public int[] Search(ReadOnlySpan<float> query, int count) => inner.Search(query, count);

        public void Dispose()
        {
        }
    }
}
