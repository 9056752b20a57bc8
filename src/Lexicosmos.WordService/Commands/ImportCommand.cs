using System.Diagnostics;
using Lexicosmos.WordService.Import;
using Lexicosmos.WordService.Layout.Universe;
using Lexicosmos.WordService.Model;

namespace Lexicosmos.WordService.Commands;

/// <summary>
/// import --format glove|word2vec|word2vec-binary|fasttext --input FILE[.gz] --output FILE.lexmodel
///        [--words-only] [--max-words N] [--precision f16|f32] [--postprocess none|abtt[:D]]
/// --postprocess abtt[:D] removes the mean and the top D principal directions after reading (D = 4 by
/// default) and records that in the model file. A model of more than --approximate-from words
/// (200,000 by default, as the service's WordService:Approximate:FromWords) also gets its HNSW index,
/// written beside it as FILE.lexmodel.hnsw, so the service starts without building one. Every model
/// gets its universe map (at most --universe-max-words of its most frequent searchable words,
/// 200,000 by default) stored in the model file itself, unless --no-universe is given.
/// </summary>
static class ImportCommand
{
    const long ProgressThreshold = 4 * 1024 * 1024;

    public const string Usage =
        "usage: import --format glove|word2vec|word2vec-binary|fasttext --input FILE[.gz] --output FILE.lexmodel [--words-only] [--max-words N] [--precision f16|f32] [--postprocess none|abtt[:D]] [--approximate-from N] [--universe-max-words N] [--no-universe]";

    public static int Run(string[] args, TextWriter output, TextWriter error) =>
        CommandRunner.Run("import", Usage, error, () =>
        {
            var parsed = CommandArgs.Parse(args, ["format", "input", "output", "max-words", "precision", "postprocess", "approximate-from", "universe-max-words"], ["words-only", "quiet", "no-universe"]);
            var format = ParseFormat(parsed.Require("format"));
            var input = parsed.Require("input");
            var outputPath = parsed.Require("output");
            var precision = parsed.Get("precision") switch
            {
                null or "f16" => ModelPrecision.Float16,
                "f32" => ModelPrecision.Float32,
                var other => throw new ArgumentException($"Unknown precision '{other}' (use f16 or f32)."),
            };
            var postprocessing = parsed.Get("postprocess") is { } text ? VectorPostprocessing.Parse(text) : VectorPostprocessing.None;
            ImportPaths.CheckInput(input);
            ImportPaths.CheckOutput(input, outputPath, ".tmp", HnswIndex.Extension);

            var size = new FileInfo(input).Length;
            var progress = size >= ProgressThreshold && !parsed.Has("quiet") ? new ConsoleProgress(error, "importing", size) : null;
            var watch = Stopwatch.StartNew();
            var (model, report) = ModelImporter.Import(new ImportOptions(input, format, parsed.Has("words-only"), parsed.GetInt("max-words"), postprocessing), progress);
            WordModelFile.Write(outputPath, model, precision);
            output.WriteLine(
                $"Imported {report.Kept:N0} words × {report.Dimensions} dimensions from {report.Entries:N0} entries into {outputPath} " +
                $"({new FileInfo(outputPath).Length / 1048576.0:F1} MB) in {watch.Elapsed.TotalSeconds:F1} s; " +
                $"dropped {report.NotWords:N0} non-words, {report.Duplicates:N0} duplicates, {report.Unnormalisable:N0} vectors that cannot be normalised; post-processing {model.Postprocessing}.");

            var approximate = new Options.ApproximateIndexOptions();
            var big = model.Count > (parsed.GetInt("approximate-from") ?? approximate.FromWords);
            HnswIndex? index = null;
            if (big)
            {
                // Built from the written file, so the index holds exactly the vectors the service will serve.
                watch.Restart();
                var served = WordModelFile.Map(outputPath);
                index = HnswIndex.Build(served, served.RepresentableCount, approximate);
                output.WriteLine(
                    $"Built the approximate index of {served.RepresentableCount:N0} searchable words in {watch.Elapsed.TotalSeconds:F1} s.");
            }

            using (index)
            {
                if (!parsed.Has("no-universe"))
                    MakeUniverse(outputPath, big, index, parsed.GetInt("universe-max-words") ?? Options.UniverseOptions.DefaultMaxWords, output, progress is null ? null : error);

                // Saved after the map went into the model file, so the index is not older than its model.
                if (index is not null)
                {
                    index.Save(HnswIndex.PathFor(outputPath));
                    output.WriteLine($"Saved the approximate index into {HnswIndex.PathFor(outputPath)} ({new FileInfo(HnswIndex.PathFor(outputPath)).Length / 1048576.0:F1} MB).");
                }
            }

            return 0;
        }, endOpenLine: true);

    /// <summary>
    /// The universe map, made from the written file read as the service reads it (memory-mapped
    /// and searched through its index when big), and stored in that file.
    /// </summary>
    static void MakeUniverse(string modelPath, bool big, HnswIndex? index, int maxWords, TextWriter output, TextWriter? progressTo)
    {
        var watch = Stopwatch.StartNew();
        var progress = progressTo is null ? null : new ConsoleProgress(progressTo, "universe", 1000);
        var count = ModelFileImport.StoreUniverse(modelPath, big, index, maxWords, progress);
        output.WriteLine($"Made the universe map of {count:N0} words into {modelPath} in {watch.Elapsed.TotalSeconds:F1} s.");
    }

    static VectorFormat ParseFormat(string text) => text.ToLowerInvariant() switch
    {
        "glove" => VectorFormat.Glove,
        "word2vec" or "word2vec-text" => VectorFormat.Word2VecText,
        "word2vec-binary" or "word2vec-bin" => VectorFormat.Word2VecBinary,
        "fasttext" or "vec" => VectorFormat.FastText,
        _ => throw new ArgumentException($"Unknown format '{text}'."),
    };
}
