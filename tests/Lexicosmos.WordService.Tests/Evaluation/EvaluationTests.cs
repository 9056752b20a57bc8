/*
 * Checks the analogy evaluation at three levels: scoring a question file against the small test
 * model, the errors of the file parser, and the table the evaluate command prints. The scoring and
 * command tests share one question text, so a changed line there shifts the expected figures of
 * both.
 */
using Lexicosmos.WordService.Evaluation;
using Lexicosmos.WordService.Tests.Support;

namespace Lexicosmos.WordService.Tests.Evaluation;

public sealed class EvaluationTests
{
    /// <summary>
    /// A line starting with a colon opens a section; other lines hold four words, the last being
    /// the expected answer. The first and fourth royalty questions ask the same thing but expect
    /// different answers, so they cannot both be right: hence 3 of 4.
    /// </summary>
    const string Questions = """
        : royalty
        man king woman queen
        man woman king queen
        king queen man woman
        man king woman princess
        : unknown-words
        man king woman nonexistent
        man kingly woman queen
        : fruit
        apple pear earth mars
        """;

    [Fact]
    public void Scores_each_section_and_the_total_for_both_methods_and_counts_skips()
    {
        var path = Path.Combine(TempDir.Create(), "questions.txt");
        File.WriteAllText(path, Questions);
        var model = TestModels.Small();

        var result = model.EvaluateAnalogies(path, model.RepresentableCount);

        Assert.Equal(["royalty", "unknown-words", "fruit"], result.Sections.Select(s => s.Section));
        var royalty = result.Sections[0];
        Assert.Equal((4, 0, 3, 3), (royalty.Questions, royalty.Skipped, royalty.CorrectCosAdd, royalty.CorrectCosMul));
        var unknown = result.Sections[1];
        Assert.Equal((2, 2), (unknown.Questions, unknown.Skipped));
        // With every question skipped there is nothing to divide by, and the accuracy is 0 rather
        // than NaN.
        Assert.Equal(0, unknown.AccuracyCosAdd);
        // Questions includes the skipped ones: 4 + 2 + 1 = 7.
        Assert.Equal((7, 2), (result.Total.Questions, result.Total.Skipped));
        Assert.Equal(result.Sections.Sum(s => s.CorrectCosAdd), result.Total.CorrectCosAdd);
    }

    [Theory]
    [InlineData("a b c\n", 1)]
    [InlineData(": s\na b c d\na b c d e\n", 3)]
    public void Malformed_question_lines_name_their_line(string text, int line)
    {
        var error = Assert.Throws<FormatException>(() => AnalogyTestFile.Parse(new StringReader(text)));

        Assert.StartsWith($"Line {line}:", error.Message);
    }

    [Fact]
    public void Evaluate_command_prints_a_table_with_a_total_row()
    {
        var dir = TempDir.Create();
        var questions = Path.Combine(dir, "q.txt");
        File.WriteAllText(questions, Questions);
        var model = TestModels.WriteTemp(TestModels.Small());
        var stdout = new StringWriter();

        var code = Lexicosmos.WordService.Commands.EvaluateCommand.Run(["--analogies", questions, "--model", model], stdout, new StringWriter());

        Assert.Equal(0, code);
        var lines = stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // 3 of 4 royalty questions correct.
        Assert.Contains(lines, l => l.StartsWith("royalty") && l.Contains("75.0%"));
        Assert.Contains(lines, l => l.StartsWith("total"));
    }
}
