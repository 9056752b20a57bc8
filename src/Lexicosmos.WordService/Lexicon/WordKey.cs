using System.Globalization;
using System.Text;

namespace Lexicosmos.WordService.Lexicon;

/// <summary>
/// The form in which words are compared for suggestions and spelling help: composed Unicode
/// (so "café" typed with a combining accent meets the precomposed word) and lower case, culture-free.
/// Already-folded words come back as the same string instance, which keeps lower-case
/// vocabularies from being copied.
/// </summary>
static class WordKey
{
    public static string Fold(string word)
    {
        string composed;
        try
        {
            composed = word.IsNormalized(NormalizationForm.FormC) ? word : word.Normalize(NormalizationForm.FormC);
        }
        catch (ArgumentException)
        {
            // Text the normaliser refuses (U+FFFE, a lone surrogate): requests carrying it are
            // refused before they get here (see Refusal), so this is a vocabulary word, which
            // is then compared as it is spelled rather than breaking the whole index.
            composed = word;
        }

        return composed.ToLowerInvariant();
    }

    /// <summary>
    /// Why <paramref name="text"/> is not text a word can be made of (a noncharacter such as
    /// U+FFFE or U+FFFF, a lone surrogate, or anything else the normaliser refuses), as the end of
    /// a sentence that starts with the field's name; null when it is fine.
    /// </summary>
    public static string? Refusal(string text)
    {
        var i = 0;
        // Everything below the surrogates is fine (the first noncharacters are U+FDD0-U+FDEF).
        while (i < text.Length && text[i] < '\uD800') i++;

        if (i == text.Length) return null;

        while (i < text.Length)
        {
            if (Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out var used) != System.Buffers.OperationStatus.Done)
                return $"holds a lone surrogate (U+{((int)text[i]).ToString("X4", CultureInfo.InvariantCulture)}), which is not a character.";

            if (IsNoncharacter(rune.Value))
                return $"holds U+{rune.Value.ToString("X4", CultureInfo.InvariantCulture)}, which is not a character.";

            i += used;
        }

        try
        {
            _ = text.IsNormalized(NormalizationForm.FormC);
        }
        catch (ArgumentException)
        {
            return "holds text that cannot be normalised.";
        }

        return null;
    }

    /// <summary>The 66 code points Unicode sets aside as never to be characters: U+FDD0-U+FDEF and the last two of every plane.</summary>
    public static bool IsNoncharacter(int codePoint) =>
        codePoint is >= 0xFDD0 and <= 0xFDEF || (codePoint & 0xFFFE) == 0xFFFE;
}
