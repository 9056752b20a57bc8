using System.Globalization;
using Lexicosmos.WordService.Evaluation;
using Lexicosmos.WordService.Model;

namespace Lexicosmos.WordService.Commands;

/// <summary>
/// evaluate [--analogies FILE] [--similarity FILE [FILE…]] [--model FILE.lexmodel] [--restrict-vocab N]
/// Analogies: accuracy per section and in total for 3CosAdd and 3CosMul; by default only words the
/// service would represent (rank above 0.3) take part, as in the service itself.
/// Similarity: for each word-pair file, "spearman ρ over N pairs (K skipped)" and the file's name,
/// ρ between the people's scores and the cosines; by default every word of the model counts, as
/// a pair's score needs no search among the words. --restrict-vocab N limits both to the N most frequent.
/// </summary>
static class EvaluateCommand
{
    public const string Usage = "usage: evaluate [--analogies FILE] [--similarity FILE [FILE…]] [--model FILE.lexmodel] [--restrict-vocab N]";

    public static int Run(string[] args, TextWriter output, TextWriter error) =>
        CommandRunner.Run("evaluate", Usage, error, () =>
        {
            var parsed = CommandArgs.Parse(args, ["analogies", "model", "restrict-vocab"], [], ["similarity"]);
            var analogies = parsed.Get("analogies");
            var similarity = parsed.GetAll("similarity");
            if (analogies is null && similarity.Count == 0)
                throw new ArgumentException("Give --analogies FILE, --similarity FILE [FILE…] or both.");

            if (analogies is not null) CommandRunner.MustExist(analogies, "Analogy file");

            foreach (var file in similarity) CommandRunner.MustExist(file, "Word-pair file");

            // A model named on the command line is found from the current folder; the default is the
            // bundled one next to the binaries.
            var modelPath = parsed.Get("model") is { } given ? Path.GetFullPath(given) : ModelRegistry.ResolvePath("data/en.lexmodel");
            var model = WordModelFile.Read(modelPath);
            var restrict = parsed.GetInt("restrict-vocab");
            if (analogies is not null) PrintAnalogies(output, model, analogies, restrict ?? model.RepresentableCount);

            foreach (var file in similarity)
            {
                var result = model.EvaluateSimilarity(file, restrict);
                var rho = double.IsNaN(result.Spearman) ? "n/a" : result.Spearman.ToString("F3", CultureInfo.InvariantCulture);
                output.WriteLine($"spearman {rho} over {result.Pairs} pairs ({result.Skipped} skipped)  {file}");
            }

            return 0;
        });

    static void PrintAnalogies(TextWriter output, WordModel model, string analogies, int restrict)
    {
        var result = model.EvaluateAnalogies(analogies, restrict);
        if (result.Total.Questions == 0)
            throw new InvalidDataException($"'{analogies}' holds no questions (lines of four words, \"a b c d\": a is to b as c is to d).");

        var inv = CultureInfo.InvariantCulture;
        output.WriteLine(string.Format(inv, "{0,-32} {1,9} {2,8} {3,9} {4,9}", "section", "questions", "skipped", "3CosAdd", "3CosMul"));
        foreach (var s in result.Sections.Append(result.Total))
            output.WriteLine(string.Format(inv, "{0,-32} {1,9} {2,8} {3,8:F1}% {4,8:F1}%", s.Section, s.Questions, s.Skipped, 100 * s.AccuracyCosAdd, 100 * s.AccuracyCosMul));

        output.WriteLine($"vocabulary restricted to the {restrict:N0} most frequent of {model.Count:N0} words; skipped questions have a word outside it.");
    }
}
