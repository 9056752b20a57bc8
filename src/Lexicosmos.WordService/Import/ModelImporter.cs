using Lexicosmos.WordService.Model;

namespace Lexicosmos.WordService.Import;

public sealed record ImportOptions(
    string Input,
    VectorFormat Format,
    bool WordsOnly = false,
    int? MaxWords = null,
    VectorPostprocessing Postprocessing = default);

/// <summary>What an import kept and why it dropped the rest.</summary>
public sealed record ImportReport(int Kept, int Dimensions, int NotWords, int Duplicates, int ZeroVectors, long Entries);

/// <summary>
/// Turns a published vector file into a model: keeps file (frequency) order, keeps the first of
/// duplicate spellings, drops zero vectors (they have no direction, so no cosine) and, when asked,
/// entries that are not words.
/// </summary>
public static class ModelImporter
{
    public static (WordModel Model, ImportReport Report) Import(ImportOptions options, IProgress<long>? progress = null)
    {
        using var reader = new VectorFileReader(options.Input, options.Format);
        var words = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var vectors = new List<float[]>();
        int notWords = 0, duplicates = 0, zeros = 0;
        long entries = 0;
        foreach (var entry in reader.ReadEntries())
        {
            entries++;
            if ((entries & 1023) == 0)
            {
                progress?.Report(reader.Position);
            }

            if (options.MaxWords is { } max && words.Count >= max)
            {
                break;
            }

            if (options.WordsOnly && !WordFilter.IsWord(entry.Word))
            {
                notWords++;
                continue;
            }

            if (entry.Word.Contains('\n') || !seen.Add(entry.Word))
            {
                duplicates++;
                continue;
            }

            if (entry.Vector.All(v => v == 0f))
            {
                zeros++;
                seen.Remove(entry.Word);
                continue;
            }

            words.Add(entry.Word);
            vectors.Add(entry.Vector);
        }

        progress?.Report(reader.Length);
        if (words.Count == 0)
        {
            throw new InvalidDataException($"'{options.Input}' holds no usable entries.");
        }

        var dims = reader.Dimensions;
        var flat = new float[(long)words.Count * dims];
        for (var i = 0; i < vectors.Count; i++)
        {
            vectors[i].CopyTo(flat, (long)i * dims);
        }

        // Post-processing works on the vectors as read, before the model normalises them.
        if (options.Postprocessing.Method == PostprocessingMethod.AllButTheTop)
        {
            AllButTheTop.Apply(flat, words.Count, dims, options.Postprocessing.Directions);
        }

        var model = new WordModel(words, flat, dims) { Postprocessing = options.Postprocessing };
        return (model, new ImportReport(words.Count, dims, notWords, duplicates, zeros, entries));
    }
}
