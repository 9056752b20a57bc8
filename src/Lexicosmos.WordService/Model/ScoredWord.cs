namespace Lexicosmos.WordService.Model;

/// <summary>A vocabulary entry with its similarity to whatever it was compared with.</summary>
public readonly record struct ScoredWord(string Word, int Index, float Similarity);

/// <summary>
/// The outcome of a look-up that needs known words: either the answers, or the input words
/// the model cannot use. Callers must look at <see cref="IsFound"/> before reading the answers,
/// so an unknown word can never pass as a silent zero vector.
/// </summary>
public sealed record SimilarityResult(IReadOnlyList<ScoredWord> Words, IReadOnlyList<string> UnknownWords)
{
    public bool IsFound => UnknownWords.Count == 0;

    public static SimilarityResult Found(IReadOnlyList<ScoredWord> words) => new(words, []);

    public static SimilarityResult Unknown(IReadOnlyList<string> unknown) => new([], unknown);
}

/// <summary>How analogy answers are scored.</summary>
public enum AnalogyMethod
{
    /// <summary>Cosine to b − a + c.</summary>
    CosAdd,

    /// <summary>cos(x,b)·cos(x,c) / (cos(x,a) + ε), cosines shifted to [0, 1].</summary>
    CosMul,
}
