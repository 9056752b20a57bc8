namespace Lexicosmos.WordService.Lexicon;

/// <summary>
/// The writing system a word is mostly written in (Latin, Greek, Cyrillic, Han, kana, Hangul, …), told
/// apart by Unicode ranges. A correction in another script than the word typed is never what was meant:
/// "日本" has no slip of the keyboard away from "of".
/// </summary>
static class WritingScript
{
    const int None = 0;

    /// <summary>The script most of the word's letters belong to; 0 for a word without letters.</summary>
    public static int Of(string word)
    {
        Span<int> counts = stackalloc int[8];
        Span<int> scripts = stackalloc int[8];
        var kinds = 0;
        for (var i = 0; i < word.Length; i++)
        {
            var script = char.IsLetter(word, i) ? ForCodePoint(char.ConvertToUtf32(word, i)) : None;
            if (char.IsHighSurrogate(word[i]) && i + 1 < word.Length && char.IsLowSurrogate(word[i + 1])) i++;

            if (script == None) continue;

            var k = scripts[..kinds].IndexOf(script);
            if (k < 0 && kinds < scripts.Length)
            {
                k = kinds++;
                scripts[k] = script;
            }

            if (k >= 0) counts[k]++;
        }

        var best = None;
        var most = 0;
        for (var k = 0; k < kinds; k++)
        {
            if (counts[k] > most)
            {
                most = counts[k];
                best = scripts[k];
            }
        }

        return best;
    }

    static int ForCodePoint(int c) => c switch
    {
        < 0x0250 => 1, // Latin, with its Latin-1 and extended letters
        >= 0x1E00 and < 0x1F00 => 1,
        >= 0x0370 and < 0x0400 or >= 0x1F00 and < 0x2000 => 2, // Greek
        >= 0x0400 and < 0x0530 => 3, // Cyrillic
        >= 0x3040 and < 0x3100 => 4, // Hiragana and Katakana
        >= 0x3400 and < 0x4DC0 or >= 0x4E00 and < 0xA000 or >= 0xF900 and < 0xFB00 or >= 0x20000 and < 0x32000 => 5, // Han
        >= 0xAC00 and < 0xD7B0 or >= 0x1100 and < 0x1200 or >= 0x3130 and < 0x3190 => 6, // Hangul
        // Everything else by its Unicode block of 128 code points (Hebrew, Arabic, each Indic script, Thai, …).
        _ => 16 + (c >> 7),
    };
}
