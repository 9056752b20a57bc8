using System.Globalization;
using Lexicosmos.WordService.Model;

namespace Lexicosmos.WordService.Commands;

/// <summary>
/// evaluate --analogies FILE [--model FILE.lexmodel] [--restrict-vocab N]
/// Prints accuracy per section and in total for 3CosAdd and 3CosMul. By default only words the
/// service would represent (rank above 0.3) take part, as in the service itself.
/// </summary>
internal static class EvaluateCommand
{
    public const string Usage = "usage: evaluate --analogies FILE [--model FILE.lexmodel] [--restrict-vocab N]";

    public static int Run(string[] args, TextWriter output, TextWriter error) =>
        CommandRunner.Run("evaluate", Usage, error, () =>
        {
            var parsed = CommandArgs.Parse(args, ["analogies", "model", "restrict-vocab"], []);
            var analogies = parsed.Require("analogies");
            CommandRunner.MustExist(analogies, "Analogy file");

            // A model named on the command line is found from the current folder; the default is the
            // bundled one next to the binaries.
            var modelPath = parsed.Get("model") is { } given ? Path.GetFullPath(given) : ModelRegistry.ResolvePath("data/en.lexmodel");
            var model = WordModelFile.Read(modelPath);
            var restrict = parsed.GetInt("restrict-vocab") ?? model.RepresentableCount;
            var result = model.EvaluateAnalogies(analogies, restrict);

            var inv = CultureInfo.InvariantCulture;
            output.WriteLine(string.Format(inv, "{0,-32} {1,9} {2,8} {3,9} {4,9}", "section", "questions", "skipped", "3CosAdd", "3CosMul"));
            foreach (var s in result.Sections.Append(result.Total))
            {
                output.WriteLine(string.Format(inv, "{0,-32} {1,9} {2,8} {3,8:F1}% {4,8:F1}%", s.Section, s.Questions, s.Skipped, 100 * s.AccuracyCosAdd, 100 * s.AccuracyCosMul));
            }

            output.WriteLine($"vocabulary restricted to the {restrict:N0} most frequent of {model.Count:N0} words; skipped questions have a word outside it.");
            return 0;
        });
}
