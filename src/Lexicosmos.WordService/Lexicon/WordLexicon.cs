namespace Lexicosmos.WordService.Lexicon;

/// <summary>
/// Word-finding help for one language, built once when its model loads: words that start with
/// what has been typed so far, and known words close to a misspelling. Only searchable words
/// (those the service can show) take part, and each folded spelling once, as its most frequent
/// form. It needs the vocabulary alone, never the vectors.
/// </summary>
public sealed class WordLexicon
{
    /// <summary>Most words one suggestion request may ask for.</summary>
    public const int MaxSuggestions = 20;

    /// <summary>Most "did you mean" words offered for a word the model does not know.</summary>
    public const int MaxCorrections = 5;

    /// <summary>
    /// Corrections come from this many of the most frequent searchable words at most. It keeps the
    /// spelling index of a vocabulary of millions to tens of megabytes; words rarer than that are
    /// seldom the word someone meant, and suggestions still reach every searchable word.
    /// </summary>
    public const int MaxSpellingWords = 250_000;

    readonly IReadOnlyList<string> _words;
    readonly PrefixIndex _prefixes;
    readonly SpellingIndex _spelling;

    /// <param name="words">The vocabulary in frequency order.</param>
    /// <param name="searchableCount">How many leading words are searchable.</param>
    public WordLexicon(IReadOnlyList<string> words, int searchableCount)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(searchableCount, words.Count);
        _words = words;
        var seen = new HashSet<string>(searchableCount, StringComparer.Ordinal);
        var keys = new List<string>(searchableCount);
        var positions = new List<int>(searchableCount);
        for (var i = 0; i < searchableCount; i++)
        {
            var key = WordKey.Fold(words[i]);
            if (key.Length > 0 && seen.Add(key))
            {
                keys.Add(key);
                positions.Add(i);
            }
        }

        KeyCount = keys.Count;
        _prefixes = new PrefixIndex([.. keys], [.. positions]);
        var spelled = Math.Min(keys.Count, MaxSpellingWords);
        _spelling = new SpellingIndex([.. keys[..spelled]], [.. positions[..spelled]]);
    }

    /// <summary>Distinct folded spellings indexed.</summary>
    public int KeyCount { get; }

    /// <summary>Deletion strings held by the spelling index.</summary>
    public int SpellingEntryCount => _spelling.EntryCount;

    /// <summary>Up to <paramref name="amount"/> searchable words starting with <paramref name="prefix"/>, ignoring case, most frequent first.</summary>
    public IReadOnlyList<string> Suggest(string prefix, int amount) =>
        prefix.Length == 0 ? [] : Words(_prefixes.Lookup(WordKey.Fold(prefix), amount));

    /// <summary>Up to <paramref name="amount"/> searchable words within two edits of <paramref name="word"/>, ignoring case: nearest first, then most frequent.</summary>
    public IReadOnlyList<string> Corrections(string word, int amount = MaxCorrections) =>
        Words(_spelling.Lookup(WordKey.Fold(word), amount));

    string[] Words(int[] positions)
    {
        var result = new string[positions.Length];
        for (var i = 0; i < positions.Length; i++) result[i] = _words[positions[i]];

        return result;
    }
}
