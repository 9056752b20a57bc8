using System.Diagnostics;
using System.Globalization;
using System.Text;
using Lexicosmos.WordService.Import;
using Lexicosmos.WordService.Layout.Universe;
using Lexicosmos.WordService.Model;

namespace Lexicosmos.WordService.Commands;

/// <summary>
/// universe MODEL.lexmodel [--csv FILE] [--save] [--max-words N] [--threads N] [--sample N]
/// Computes the model's universe map (a 3-D place for each of its searchable words, at most
/// --max-words of the most frequent, 200,000 by default), prints the time it took and its
/// neighbourhood preservation at 10 over a seeded sample of words; --csv writes "word,x,y,z,rank"
/// (rank as in the neighbours reply); --save keeps the map beside the model as MODEL.lexmodel.universe.
/// The model is opened as the service opens it, so the map is the one the service would make.
/// </summary>
static class UniverseCommand
{
    public const string Usage = "usage: universe MODEL.lexmodel [--csv FILE] [--save] [--max-words N] [--threads N] [--sample N]";

    public static int Run(string[] args, TextWriter output, TextWriter error) =>
        CommandRunner.Run("universe", Usage, error, () =>
        {
            if (args.Length == 0 || args[0].StartsWith("--", StringComparison.Ordinal))
                throw new ArgumentException("Name the model file first.");

            var modelPath = args[0];
            var parsed = CommandArgs.Parse(args[1..], ["csv", "max-words", "threads", "sample"], ["save", "quiet"]);
            CommandRunner.MustExist(modelPath, "Model file");
            var model = Open(modelPath);
            var count = UniverseMap.CountFor(model, parsed.GetInt("max-words") ?? Options.UniverseOptions.DefaultMaxWords);
            var threads = parsed.GetInt("threads") ?? 0;
            var progress = parsed.Has("quiet") ? null : new ConsoleProgress(error, "universe", 1000);

            var watch = Stopwatch.StartNew();
            var map = UniverseMap.Compute(model, count, threads, progress);
            var seconds = watch.Elapsed.TotalSeconds;
            var preservation = NeighbourhoodPreservation.Measure(model, map.Positions, parsed.GetInt("sample") ?? 2000, threads: threads);
            output.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "Mapped {0:N0} words of {1:N0} in {2:F1} s on {3} threads; neighbourhood preservation@10 {4:F3} over {5:N0} sampled words.",
                map.Count, model.Count, seconds, threads > 0 ? threads : Environment.ProcessorCount, preservation, Math.Min(parsed.GetInt("sample") ?? 2000, map.Count)));

            if (parsed.Get("csv") is { } csv)
            {
                WriteCsv(csv, model, map);
                output.WriteLine($"Wrote {csv}.");
            }

            if (parsed.Has("save"))
            {
                var path = UniverseFile.PathFor(modelPath);
                UniverseFile.Write(path, map);
                output.WriteLine($"Kept the map at {path}.");
            }

            return 0;
        }, endOpenLine: true);

    /// <summary>
    /// The model as the service opens it, so the map made here is the one the service would make:
    /// read into memory and searched exactly, or, above the approximate index's size, memory-mapped
    /// with its HNSW index (opened from beside it, or built).
    /// </summary>
    static WordModel Open(string path)
    {
        var approximate = new Options.ApproximateIndexOptions();
        if (WordModelFile.PeekCount(path) <= approximate.FromWords) return WordModelFile.Read(path);

        var model = WordModelFile.Map(path);
        return model.WithSearch(new WordSearchOptions
        {
            ApproximateIndex = HnswIndex.TryOpen(path, model.RepresentableCount, model.Dimensions, approximate)
                ?? HnswIndex.Build(model, model.RepresentableCount, approximate),
        });
    }

    static void WriteCsv(string path, WordModel model, UniverseMap map)
    {
        var inv = CultureInfo.InvariantCulture;
        using var writer = new StreamWriter(path, false, new UTF8Encoding(false));
        writer.WriteLine("word,x,y,z,rank");
        var p = map.Positions;
        for (var i = 0; i < map.Count; i++)
        {
            writer.Write(Quote(model.WordAt(i)));
            writer.Write(',');
            writer.Write(p[3 * i].ToString(inv));
            writer.Write(',');
            writer.Write(p[3 * i + 1].ToString(inv));
            writer.Write(',');
            writer.Write(p[3 * i + 2].ToString(inv));
            writer.Write(',');
            writer.WriteLine(model.Rank(i).ToString(inv));
        }
    }

    /// <summary>A CSV field: quoted (quotes doubled) when it holds a comma, a quote or a line break.</summary>
    internal static string Quote(string field) =>
        field.AsSpan().IndexOfAny(",\"\r\n") < 0 ? field : "\"" + field.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"";
}
