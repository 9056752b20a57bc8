using System.Globalization;
using System.Text;

namespace Lexicosmos.WordService.Lexicon;

/// <summary>
/// How likely a slip of the fingers turns a word into what was typed, as a cost (lower is likelier):
/// an edit distance whose edits are priced by how people mistype. A missed or an extra letter costs
/// less than an arbitrary wrong letter, a doubled letter typed once (or a letter typed twice) less
/// still; two neighbouring letters swapped, a neighbouring key on the keyboard, or the same letter with
/// another accent cost less than a letter from elsewhere. So "qeen" is nearer "queen" (a letter
/// missed) than "been" (q and b lie far apart). Edits follow the optimal-string-alignment form of
/// <see cref="EditDistance"/>: no substring is edited twice.
/// </summary>
static class TypingCost
{
    public const double Substitution = 1.0;
    public const double NeighbourKey = 0.6;
    public const double OtherAccent = 0.3;
    public const double MissedOrExtra = 0.8;
    public const double Doubling = 0.4;
    public const double Swap = 0.6;

    /// <summary>The cost of the cheapest way to turn <paramref name="word"/> into <paramref name="typed"/> (both folded).</summary>
    public static double Between(string typed, string word)
    {
        int n = typed.Length, m = word.Length;
        var d = new double[n + 1, m + 1];
        for (var i = 1; i <= n; i++) d[i, 0] = d[i - 1, 0] + Extra(typed, i - 1);

        for (var j = 1; j <= m; j++) d[0, j] = d[0, j - 1] + Extra(word, j - 1);

        for (var i = 1; i <= n; i++)
        {
            for (var j = 1; j <= m; j++)
            {
                var best = Math.Min(d[i - 1, j] + Extra(typed, i - 1), d[i, j - 1] + Extra(word, j - 1));
                best = Math.Min(best, d[i - 1, j - 1] + Substitute(typed[i - 1], word[j - 1]));
                if (i > 1 && j > 1 && typed[i - 1] == word[j - 2] && typed[i - 2] == word[j - 1])
                    best = Math.Min(best, d[i - 2, j - 2] + Swap);

                d[i, j] = best;
            }
        }

        return d[n, m];
    }

    // A letter one side has and the other lacks: cheap when it repeats its neighbour ("adress" for "address").
    static double Extra(string s, int at) =>
        (at > 0 && s[at - 1] == s[at]) || (at + 1 < s.Length && s[at + 1] == s[at]) ? Doubling : MissedOrExtra;

    static double Substitute(char typed, char meant)
    {
        if (typed == meant) return 0;

        if (BaseLetter(typed) == BaseLetter(meant)) return OtherAccent;

        return Keyboard.AreNeighbours(typed, meant) ? NeighbourKey : Substitution;
    }

    static char BaseLetter(char c)
    {
        if (c < 0x80) return c;

        var decomposed = c.ToString().Normalize(NormalizationForm.FormD);
        return decomposed.Length > 0 && CharUnicodeInfo.GetUnicodeCategory(decomposed[0]) != UnicodeCategory.NonSpacingMark ? decomposed[0] : c;
    }

    /// <summary>Where letters lie on a QWERTY keyboard, the layout most typists use for Latin letters.</summary>
    static class Keyboard
    {
        static readonly string[] Rows = ["qwertyuiop", "asdfghjkl", "zxcvbnm"];
        static readonly float[] Offsets = [0f, 0.25f, 0.75f];

        public static bool AreNeighbours(char a, char b)
        {
            if (!Place(a, out var ax, out var ay) || !Place(b, out var bx, out var by)) return false;

            float dx = ax - bx, dy = ay - by;
            return dx * dx + dy * dy <= 1.3f * 1.3f;
        }

        static bool Place(char c, out float x, out float y)
        {
            for (var row = 0; row < Rows.Length; row++)
            {
                var col = Rows[row].IndexOf(c);
                if (col >= 0)
                {
                    x = col + Offsets[row];
                    y = row;
                    return true;
                }
            }

            x = y = 0;
            return false;
        }
    }
}
