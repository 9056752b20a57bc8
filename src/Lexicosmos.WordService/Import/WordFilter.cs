using System.Text.RegularExpressions;

namespace Lexicosmos.WordService.Import;

/// <summary>
/// Decides which vocabulary entries are words worth exploring: letters, optionally joined by
/// single inner hyphens or apostrophes ("mother-in-law", "o'brien"). Drops punctuation, numbers
/// and markup that published vector sets carry.
/// </summary>
public static partial class WordFilter
{
    [GeneratedRegex(@"^\p{L}[\p{L}\p{M}]*(?:['\-]\p{L}[\p{L}\p{M}]*)*$", RegexOptions.CultureInvariant)]
    private static partial Regex WordPattern();

    public static bool IsWord(string entry) => entry.Length <= 100 && WordPattern().IsMatch(entry);
}
