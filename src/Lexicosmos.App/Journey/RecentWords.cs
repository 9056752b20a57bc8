using Lexicosmos.Engine;

namespace Lexicosmos.App.Journey;

/// <summary>
/// The last words searched, newest first, each once whatever its case (the latest spelling wins), kept
/// in the settings store so that the welcome view of the next run can offer them again.
/// </summary>
public sealed class RecentWords
{
    public const string SettingsKey = "RECENTWORDS";
    public const int MaxWords = 50;

    readonly SettingsStore _store;
    readonly List<string> _words;

    public RecentWords(SettingsStore store)
    {
        _store = store;
        // A hand-edited or older file may hold blanks, padded words or repeats: keep the first of each, up to the limit.
        _words = store.GetStrings(SettingsKey).Where(w => !string.IsNullOrWhiteSpace(w)).Select(w => w.Trim())
            .Distinct(StringComparer.OrdinalIgnoreCase).Take(MaxWords).ToList();
    }

    public IReadOnlyList<string> Words => _words;

    /// <summary>Puts the word first (moving it if it was there already) and saves the list.</summary>
    public void Add(string word)
    {
        if (string.IsNullOrWhiteSpace(word)) return;
        word = word.Trim();
        if (_words.Count > 0 && _words[0] == word) return;
        _words.RemoveAll(w => Journey.Same(w, word));
        _words.Insert(0, word);
        if (_words.Count > MaxWords) _words.RemoveRange(MaxWords, _words.Count - MaxWords);
        _store.SetStrings(SettingsKey, _words);
    }
}
