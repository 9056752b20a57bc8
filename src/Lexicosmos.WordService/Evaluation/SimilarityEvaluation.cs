namespace Lexicosmos.WordService.Evaluation;

/// <summary>
/// How well a model's cosines order a word-pair file: Spearman's ρ between the people's scores and
/// the cosines over the pairs whose two words the model knows (NaN with fewer than two such pairs,
/// or when either side has no spread), and the pairs left out for an unknown word.
/// </summary>
public sealed record SimilarityEvaluation(double Spearman, int Pairs, int Skipped);
