namespace Lexicosmos.App.Galaxy;

/// <summary>One word of the rank panel: its number there (from 1), the word, and its cosine similarity to the searched word when the reply gave one.</summary>
public readonly record struct RankEntry(int Number, string Word, float? Similarity);
