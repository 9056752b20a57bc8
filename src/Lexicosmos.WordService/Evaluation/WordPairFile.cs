using System.Globalization;

namespace Lexicosmos.WordService.Evaluation;

/// <summary>One line of a word-similarity test: two words and the score people gave the pair.</summary>
public readonly record struct WordPair(string A, string B, double Score, int Line);

/// <summary>
/// Reads word-similarity files in their common form (WordSim-353, SimLex-999, MEN): two words and
/// a score per line, separated by spaces or tabs. Blank lines and lines starting with '#' are skipped.
/// </summary>
public static class WordPairFile
{
    public static IReadOnlyList<WordPair> Read(string path)
    {
        using var reader = new StreamReader(path);
        return Parse(reader);
    }

    public static IReadOnlyList<WordPair> Parse(TextReader reader)
    {
        var pairs = new List<WordPair>();
        var lineNumber = 0;
        while (reader.ReadLine() is { } line)
        {
            lineNumber++;
            var trimmed = line.Trim();
            if (trimmed.Length == 0 || trimmed[0] == '#') continue;

            var parts = trimmed.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 3)
                throw new FormatException($"Line {lineNumber}: expected two words and a score, found {parts.Length} fields.");

            if (!double.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var score) || !double.IsFinite(score))
                throw new FormatException($"Line {lineNumber}: the score '{parts[2]}' is not a number.");

            pairs.Add(new WordPair(parts[0], parts[1], score, lineNumber));
        }

        return pairs;
    }
}
