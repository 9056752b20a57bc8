/*
 * Evaluate takes the sections one after another and spreads each one's questions over parallel
 * workers, each with its own Scratch of three score buffers and three tallies. Answer fills the
 * buffers for one question and reports a hit or miss per method, or null, which is tallied as
 * skipped. The total is built from the summed section counts, so its accuracies weigh answered
 * questions equally, not sections.
 */
using Lexicosmos.WordService.Model;

namespace Lexicosmos.WordService.Evaluation;

/// <summary>
/// Runs analogy questions against a model. Both methods come from the same three dot-product
/// scans (b − a + c scores are db − da + dc over unit vectors), so evaluating both costs no more
/// than 3CosMul alone. Questions run in parallel; each is independent.
/// </summary>
static class AnalogyEvaluator
{
    public static AnalogyEvaluation Evaluate(WordModel model, IReadOnlyList<AnalogySection> sections, int limit)
    {
        var scores = new List<AnalogyScore>(sections.Count);
        foreach (var section in sections)
        {
            int skipped = 0, add = 0, mul = 0;
            Parallel.For(
                0,
                section.Questions.Count,
                () => new Scratch(limit),
                (q, _, scratch) =>
                {
                    switch (Answer(model, section.Questions[q], limit, scratch))
                    {
                        case null:
                            scratch.Skipped++;
                            break;
                        case var (okAdd, okMul):
                            scratch.Add += okAdd ? 1 : 0;
                            scratch.Mul += okMul ? 1 : 0;
                            break;
                    }

                    return scratch;
                },
                scratch =>
                {
                    // Workers can finish at the same moment, so their tallies are merged
                    // atomically; inside the loop each one touches only its own scratch.
                    Interlocked.Add(ref skipped, scratch.Skipped);
                    Interlocked.Add(ref add, scratch.Add);
                    Interlocked.Add(ref mul, scratch.Mul);
                });
            scores.Add(new AnalogyScore(section.Name, section.Questions.Count, skipped, add, mul));
        }

        var total = new AnalogyScore(
            "total",
            scores.Sum(s => s.Questions),
            scores.Sum(s => s.Skipped),
            scores.Sum(s => s.CorrectCosAdd),
            scores.Sum(s => s.CorrectCosMul));
        return new AnalogyEvaluation(scores, total);
    }

    /// <summary>Null when a word is outside the vocabulary; otherwise whether each method's best answer is d.</summary>
    static (bool Add, bool Mul)? Answer(WordModel model, AnalogyQuestion question, int limit, Scratch s)
    {
        if (!Known(model, question.A, limit, out var a) || !Known(model, question.B, limit, out var b) ||
            !Known(model, question.C, limit, out var c) || !Known(model, question.D, limit, out var d))
        {
            return null;
        }

        model.ScoreRows(model.PaddedVector(a), s.Da);
        model.ScoreRows(model.PaddedVector(b), s.Db);
        model.ScoreRows(model.PaddedVector(c), s.Dc);

        int bestAdd = -1, bestMul = -1;
        float topAdd = float.NegativeInfinity, topMul = float.NegativeInfinity;
        for (var i = 0; i < limit; i++)
        {
            // The question's own words may not be answers, so a question whose d repeats a, b or c
            // counts as wrong under both methods.
            if (i == a || i == b || i == c) continue;

            // With scores 0.2 for a, 0.7 for b and 0.6 for c, the row gets 0.7 - 0.2 + 0.6 = 1.1.
            var sAdd = s.Db[i] - s.Da[i] + s.Dc[i];
            // The strict comparison lets the lowest index win a tie; if no row is eligible, best
            // stays -1 and matches no d.
            if (sAdd > topAdd)
            {
                topAdd = sAdd;
                bestAdd = i;
            }

            var sMul = WordModel.CosMul(s.Da[i], s.Db[i], s.Dc[i]);
            if (sMul > topMul)
            {
                topMul = sMul;
                bestMul = i;
            }
        }

        return (bestAdd == d, bestMul == d);
    }

    /// <summary>
    /// The scan reads rows 0 to limit - 1, so a word at limit or beyond could neither index the
    /// buffers nor be found as the answer.
    /// </summary>
    static bool Known(WordModel model, string word, int limit, out int index) =>
        model.TryGetIndex(word, out index) && index < limit;

    sealed class Scratch(int limit)
    {
        public readonly float[] Da = new float[limit];
        public readonly float[] Db = new float[limit];
        public readonly float[] Dc = new float[limit];
        public int Skipped;
        public int Add;
        public int Mul;
    }
}
