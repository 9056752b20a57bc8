namespace Lexicosmos.WordService.Evaluation;

/// <summary>Scores of one section (or of the whole file) under both analogy methods.</summary>
public sealed record AnalogyScore(string Section, int Questions, int Skipped, int CorrectCosAdd, int CorrectCosMul)
{
    /// <summary>Questions actually asked: those whose four words are all in the restricted vocabulary.</summary>
    public int Answered => Questions - Skipped;

    public double AccuracyCosAdd => Answered == 0 ? 0 : (double)CorrectCosAdd / Answered;

    public double AccuracyCosMul => Answered == 0 ? 0 : (double)CorrectCosMul / Answered;
}

public sealed record AnalogyEvaluation(IReadOnlyList<AnalogyScore> Sections, AnalogyScore Total);
