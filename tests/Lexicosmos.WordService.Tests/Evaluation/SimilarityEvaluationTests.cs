/*
 * Checks how the model's cosines are compared with scored word pairs by Spearman's rank
 * correlation, from parsing a pair file through averaging tied ranks to the line the evaluate
 * command prints. One pair text feeds both the direct evaluation and the command test. Its
 * expected value is worked out by hand from the order of the cosines, so changing a pair, a score
 * or the test model's vectors means deriving the ranks again.
 */
using Lexicosmos.WordService.Commands;
using Lexicosmos.WordService.Evaluation;
using Lexicosmos.WordService.Tests.Support;

namespace Lexicosmos.WordService.Tests.Evaluation;

public sealed class SimilarityEvaluationTests
{
    // On the small test model the cosines order these pairs king-apple < man-woman < planet-fruit <
    // king-queen < earth-moon < king-prince < apple-pear (ranks 1 to 7). The scores tie in pairs, so
    // their ranks are 6.5 6.5 4.5 4.5 3 1.5 1.5; about the mean rank 4 the products sum to 25 and
    // the squares to 26.5 and 28: ρ = 25 / √742.
    const string Pairs = """
        # word 1	word 2	score
        king	prince	9
        apple pear 9.0

        King	queen	7
        earth   moon	7
        # a comment between pairs
        man woman 5
        king apple 1
        planet	fruit	1
        king	nonexistent	3
        unknown	words	4
        kingly	zebra	2
        """;

    /// <summary>
    /// About 0.918. 742 is 26.5 × 28: seven distinct ranks give squares of 28, and each of the
    /// three ties among the scores takes off 0.5.
    /// </summary>
    static readonly double Expected = 25 / Math.Sqrt(742);

    [Fact]
    public void Spearman_of_a_small_pair_file_with_ties_unknown_words_and_comments_is_the_known_value()
    {
        var model = TestModels.Small();

        // "kingly" (index 15) and "zebra" (19) lie outside the first 15 words, so that pair is skipped too.
        var result = SimilarityEvaluator.Evaluate(model, WordPairFile.Parse(new StringReader(Pairs)), limit: 15);

        // Counts scored pairs only. "King" is matched as "king", while comments and the blank line
        // count neither as pairs nor as skipped.
        Assert.Equal(7, result.Pairs);
        Assert.Equal(3, result.Skipped);
        Assert.Equal(Expected, result.Spearman, 12);
    }

    [Fact]
    public void Evaluate_command_prints_one_line_per_file_and_restricts_the_vocabulary_when_asked()
    {
        var dir = TempDir.Create();
        var first = Path.Combine(dir, "pairs.txt");
        File.WriteAllText(first, Pairs);
        var second = Path.Combine(dir, "reversed.tsv");
        // Among these three the cosines rank 2, 3, 1 and the scores 1, 2, 3. About the mean rank 2
        // the products sum to -1 and the squares to 2 each, so ρ = -1 / 2 = -0.5.
        File.WriteAllText(second, "king\tprince\t1\napple\tpear\t2\nking\tapple\t9\n");
        var model = TestModels.WriteTemp(TestModels.Small());

        // --similarity takes every path up to the next option, and prints one line for each in the
        // order given.
        var restricted = Run("--similarity", first, second, "--model", model, "--restrict-vocab", "15");
        var whole = Run("--model", model, "--similarity", first);

        Assert.Equal(
            [$"spearman {Expected:F3} over 7 pairs (3 skipped)  {first}", $"spearman -0.500 over 3 pairs (0 skipped)  {second}"],
            restricted);
        Assert.StartsWith("spearman ", whole.Single());
        // Without the restriction "kingly" and "zebra" are in reach, so their pair moves from
        // skipped to scored.
        Assert.Contains(" over 8 pairs (2 skipped)", whole.Single());
    }

    [Theory]
    [InlineData(new[] { 3.0, 1, 2 }, new[] { 3.0, 1, 2 })]
    [InlineData(new[] { 10.0, 20, 20, 30 }, new[] { 1, 2.5, 2.5, 4 })]
    [InlineData(new[] { 5.0, 5, 5 }, new[] { 2.0, 2, 2 })]
    [InlineData(new[] { 2.0, 1, 2, 1, 3 }, new[] { 3.5, 1.5, 3.5, 1.5, 5 })]
    public void Ties_share_their_average_rank(double[] values, double[] ranks)
    {
        // Ranks start at 1, and equal values share the mean of the places they fill: in 10, 20,
        // 20, 30 the twenties fill places 2 and 3 and both get 2.5.
        Assert.Equal(ranks, Spearman.AverageRanks(values));
    }

    [Theory]
    [InlineData(new[] { 1.0, 2, 3, 4, 5 }, new[] { 5.0, 6, 7, 8, 7 }, 0.8207826816681233)]
    [InlineData(new[] { 1.0, 2, 2, 3 }, new[] { 4.0, 3, 2, 1 }, -0.9486832980505139)]
    [InlineData(new[] { 1.0, 2, 3 }, new[] { 1.0, 4, 9 }, 1)]
    [InlineData(new[] { 1.0 }, new[] { 2.0 }, double.NaN)]
    [InlineData(new[] { 1.0, 1 }, new[] { 2.0, 3 }, double.NaN)]
    public void Spearman_matches_reference_values(double[] x, double[] y, double expected)
    {
        // Only order matters, so 1, 4, 9 against 1, 2, 3 gives exactly 1. A single pair, or a side
        // whose values are all equal, has no spread to divide by and gives NaN.
        Assert.Equal(expected, Spearman.Correlation(x, y), 12);
    }

    [Theory]
    [InlineData("king queen\n", 1)]
    [InlineData("# header\nking queen 7 extra\n", 2)]
    [InlineData("king queen 7\nking prince high\n", 2)]
    public void Malformed_pair_lines_name_their_line(string text, int line)
    {
        // Too few fields, too many, and a score that is no number. Comment lines count towards the
        // line number.
        var error = Assert.Throws<FormatException>(() => WordPairFile.Parse(new StringReader(text)));

        Assert.StartsWith($"Line {line}:", error.Message);
    }

    /// <summary>
    /// Each array is one whole command line: no arguments, an option without its value, an option
    /// followed by another option instead of a path, and a path that does not exist.
    /// </summary>
    public static TheoryData<string[]> BadArguments => new()
    {
        Array.Empty<string>(),
        new[] { "--similarity" },
        new[] { "--similarity", "--restrict-vocab", "5" },
        new[] { "--similarity", "/nonexistent/pairs.txt" },
    };

    [Theory]
    [MemberData(nameof(BadArguments))]
    public void Evaluate_command_explains_missing_files_and_arguments(string[] args)
    {
        var stderr = new StringWriter();

        var code = EvaluateCommand.Run(args, new StringWriter(), stderr);

        Assert.Equal(2, code);
        Assert.Contains("usage:", stderr.ToString());
    }

    /// <summary>
    /// For runs that should succeed: a non-zero exit code fails the test with the command's error
    /// text as the message. Returns the printed lines without empty ones.
    /// </summary>
    static string[] Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = EvaluateCommand.Run(args, stdout, stderr);
        Assert.True(code == 0, stderr.ToString());
        return stdout.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
    }
}
