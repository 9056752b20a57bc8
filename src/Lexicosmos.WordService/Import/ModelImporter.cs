using Lexicosmos.WordService.Model;

namespace Lexicosmos.WordService.Import;

public sealed record ImportOptions(
    string Input,
    VectorFormat Format,
    bool WordsOnly = false,
    int? MaxWords = null,
    VectorPostprocessing Postprocessing = default);

/// <summary>What an import kept and why it dropped the rest.</summary>
/// <param name="Unnormalisable">Entries whose vector has no usable direction: zero, not finite, or too small or too large for its length to be taken in single precision.</param>
public sealed record ImportReport(int Kept, int Dimensions, int NotWords, int Duplicates, int Unnormalisable, long Entries);

/// <summary>
/// Turns a published vector file into a model: keeps file (frequency) order, keeps the first of
/// duplicate spellings, drops vectors that cannot be normalised (they have no direction, so no
/// cosine) and, when asked, entries that are not words. The vectors go straight into one array,
/// sized before the first is read from a quick pass over the file, so an import needs little
/// more memory than the model itself.
/// </summary>
public static class ModelImporter
{
    public static (WordModel Model, ImportReport Report) Import(ImportOptions options, IProgress<long>? progress = null)
    {
        var (bytes, lines) = VectorFileReader.Measure(options.Input);
        using var reader = new VectorFileReader(options.Input, options.Format);
        var words = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        float[]? rows = null;
        long capacity = 0;
        var dims = 0;
        int notWords = 0, duplicates = 0, unnormalisable = 0;
        long entries = 0;
        foreach (var entry in reader.ReadEntries())
        {
            entries++;
            if ((entries & 1023) == 0) progress?.Report(reader.Position);

            if (options.MaxWords is { } max && words.Count >= max) break;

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

            if (!CanNormalise(entry.Vector))
            {
                unnormalisable++;
                seen.Remove(entry.Word);
                continue;
            }

            if (rows is null)
            {
                dims = reader.Dimensions;
                if (dims > WordModelFile.MaxDimensions)
                    throw new InvalidDataException($"'{options.Input}' has vectors of {dims:N0} values, more than the {WordModelFile.MaxDimensions:N0} dimensions a model can have.");

                capacity = Capacity(options, reader, bytes, lines);
                rows = new float[capacity * WordModel.StrideFor(dims)];
            }

            if (words.Count >= capacity)
                throw new InvalidDataException($"'{options.Input}' holds more entries than its size allows ({capacity}).");

            // Rows are packed without padding until post-processing is done, then spread out.
            entry.Vector.CopyTo(rows.AsSpan(words.Count * dims, dims));
            words.Add(entry.Word);
        }

        progress?.Report(reader.Length);
        if (rows is null) throw new InvalidDataException($"'{options.Input}' holds no usable entries.");

        // Post-processing works on the vectors as read, before the model normalises them.
        if (options.Postprocessing.Method == PostprocessingMethod.AllButTheTop)
            AllButTheTop.Apply(rows.AsSpan(0, words.Count * dims), words.Count, dims, options.Postprocessing.Directions, words);

        SpreadToStride(rows, words.Count, dims);
        var model = WordModel.FromPadded(words.ToArray(), rows, dims, options.Postprocessing);
        return (model, new ImportReport(words.Count, dims, notWords, duplicates, unnormalisable, entries));
    }

    /// <summary>
    /// True when the vector has a length that single precision can take and divide by: its sum
    /// of squares, worked out in double precision, is a normal float (not zero, not subnormal,
    /// not beyond float's range) — which also rules out NaN and infinities.
    /// </summary>
    internal static bool CanNormalise(ReadOnlySpan<float> vector)
    {
        var sum = 0.0;
        foreach (var v in vector) sum += (double)v * v;

        const double smallestNormalFloat = 1.1754943508222875e-38;
        return sum is >= smallestNormalFloat and <= float.MaxValue;
    }

    /// <summary>Most entries the file can hold: its lines (text), or what its header and size allow (binary).</summary>
    static long Capacity(ImportOptions options, VectorFileReader reader, long bytes, long lines)
    {
        var capacity = options.Format == VectorFormat.Word2VecBinary
            ? Math.Min(reader.DeclaredCount ?? long.MaxValue, bytes / (4L * reader.Dimensions + 2))
            : lines;
        if (options.MaxWords is { } max) capacity = Math.Min(capacity, max);

        if (capacity * WordModel.StrideFor(reader.Dimensions) > Array.MaxLength)
            throw new InvalidDataException($"'{options.Input}' holds up to {capacity} vectors of {reader.Dimensions} values, more than one model can hold; import fewer with --max-words.");

        return Math.Max(1, capacity);
    }

    /// <summary>Moves packed rows of <paramref name="dims"/> floats to the model's padded stride, in place, last row first.</summary>
    static void SpreadToStride(float[] rows, int count, int dims)
    {
        var stride = WordModel.StrideFor(dims);
        if (stride == dims) return;

        for (var i = count - 1; i >= 0; i--)
        {
            rows.AsSpan(i * dims, dims).CopyTo(rows.AsSpan(i * stride, dims));
            rows.AsSpan(i * stride + dims, stride - dims).Clear();
        }
    }
}
