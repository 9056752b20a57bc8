using Lexicosmos.Engine;

namespace Lexicosmos.App.Journey;

/// <summary>
/// The last words searched, newest first, each once, kept in the settings store so that the welcome
/// view of the next run can offer them again.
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
        // A hand-edited or foreign file may hold blanks or repeats: keep the first of each, up to the limit.
        _words = store.GetStrings(SettingsKey).Where(w => !string.IsNullOrWhiteSpace(w))
            .Distinct(StringComparer.Ordinal).Take(MaxWords).ToList();
    }

    public IReadOnlyList<string> Words => _words;

    /// <summary>Puts the word first (moving it if it was there already) and saves the list.</summary>
    public void Add(string word)
    {
        if (string.IsNullOrWhiteSpace(word)) return;
        if (_words.Count > 0 && _words[0] == word) return;
        _words.Remove(word);
        _words.Insert(0, word);
        if (_words.Count > MaxWords) _words.RemoveRange(MaxWords, _words.Count - MaxWords);
        _store.SetStrings(SettingsKey, _words);
    }
}
