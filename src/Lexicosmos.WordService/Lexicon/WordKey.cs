using System.Text;

namespace Lexicosmos.WordService.Lexicon;

/// <summary>
/// The form in which words are compared for suggestions and spelling help: composed Unicode
/// (so "café" typed with a combining accent meets the precomposed word) and lower case, culture-free.
/// Already-folded words come back as the same string instance, which keeps lower-case
/// vocabularies from being copied.
/// </summary>
internal static class WordKey
{
    public static string Fold(string word)
    {
        var composed = word.IsNormalized(NormalizationForm.FormC) ? word : word.Normalize(NormalizationForm.FormC);
        return composed.ToLowerInvariant();
    }
}
