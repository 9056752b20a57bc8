namespace Lexicosmos.WordService.Evaluation;

/// <summary>One question of an analogy test: a is to b as c is to d.</summary>
public readonly record struct AnalogyQuestion(string A, string B, string C, string D, int Line);

public sealed record AnalogySection(string Name, IReadOnlyList<AnalogyQuestion> Questions);

/// <summary>
/// Reads analogy test files in the usual format: a line ": name" opens a section, every other
/// non-blank line holds four words. Questions before any section header go into a section
/// named after the file, so a headerless file still evaluates.
/// </summary>
public static class AnalogyTestFile
{
    public static IReadOnlyList<AnalogySection> Read(string path)
    {
        using var reader = new StreamReader(path);
        return Parse(reader, Path.GetFileNameWithoutExtension(path));
    }

    public static IReadOnlyList<AnalogySection> Parse(TextReader reader, string defaultSection = "questions")
    {
        var sections = new List<AnalogySection>();
        string? name = null;
        var questions = new List<AnalogyQuestion>();
        var lineNumber = 0;

        void Flush()
        {
            if (name is not null || questions.Count > 0) sections.Add(new AnalogySection(name ?? defaultSection, questions));

            questions = [];
        }

        while (reader.ReadLine() is { } line)
        {
            lineNumber++;
            var trimmed = line.Trim();
            if (trimmed.Length == 0) continue;

            if (trimmed[0] == ':')
            {
                Flush();
                name = trimmed[1..].Trim();
                continue;
            }

            var parts = trimmed.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 4) throw new FormatException($"Line {lineNumber}: expected four words, found {parts.Length}.");

            questions.Add(new AnalogyQuestion(parts[0], parts[1], parts[2], parts[3], lineNumber));
        }

        Flush();
        return sections;
    }
}
