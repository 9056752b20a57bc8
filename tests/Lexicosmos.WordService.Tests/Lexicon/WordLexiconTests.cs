/*
 * Tests EditDistance, SpellingIndex and WordLexicon, partly on hand-picked words and partly on
 * random vocabularies with fixed seeds. The random tests work out the expected answer slowly:
 * Searchable lists the words that may be offered, ReferenceDistance measures them, and TypingCost
 * ranks them. Position in the vocabulary stands for frequency throughout, lowest first, and
 * settles ties. TypingCost is shared with the code under test, so these comparisons check which
 * words are found and how they are ordered, not the costs themselves.
 */
using Lexicosmos.WordService.Lexicon;

namespace Lexicosmos.WordService.Tests.Lexicon;

/// <summary>The suggestion and correction indexes against plain scans of the same vocabulary.</summary>
public sealed class WordLexiconTests
{
    [Theory]
    [InlineData("ca", "ac", 1)]        // one swap
    [InlineData("ocaen", "ocean", 1)]
    [InlineData("kingg", "king", 1)]
    [InlineData("qeen", "queen", 1)]
    [InlineData("abcd", "badc", 2)]    // two swaps
    [InlineData("", "ab", 2)]
    [InlineData("kitten", "sitting", 3)] // beyond the bound: bound + 1
    [InlineData("ab", "abcde", 3)]
    [InlineData("ca", "abc", 3)]       // optimal string alignment: no edit of a swapped pair
    public void Edit_distance_counts_swaps_as_one_and_stops_past_the_bound(string a, string b, int expected)
    {
        // With a bound of 2 any greater distance comes back as 3. The second call swaps the
        // arguments, since an insertion one way is a deletion the other and the result must not
        // change.
        Assert.Equal(expected, EditDistance.Bounded(a, b, 2));
        Assert.Equal(expected, EditDistance.Bounded(b, a, 2));
    }

    /// <summary>
    /// The likeliest slip wins over a more frequent word that needs a less likely one. Vocabularies are
    /// in frequency order, so the word expected first is always the rarer of the two.
    /// </summary>
    [Theory]
    [InlineData("qeen", "been seen queen", "queen")]        // a letter missed, not a far key
    [InlineData("adress", "dress address", "address")]      // a doubled letter typed once
    [InlineData("cst", "cut cat", "cat")]                   // s lies next to a
    [InlineData("cafe", "cage café", "café")]               // the same letter without its accent
    [InlineData("recieve", "relieve receive", "receive")]   // two letters swapped
    public void Corrections_put_the_likeliest_slip_of_the_keyboard_first(string typed, string vocabulary, string first)
    {
        var words = vocabulary.Split(' ');
        var lexicon = new WordLexicon(words, words.Length);

        var offered = lexicon.Corrections(typed);

        Assert.Equal(first, offered[0]);
        // All words of the vocabulary must be offered, which shows that the more frequent rival
        // was ranked lower and not merely left out.
        Assert.Equal(words.Length, offered.Count);
    }

    [Theory]
    [InlineData("日本", "of to in is 日本語", "日本語")]       // only words in the script typed
    [InlineData("xq", "of to in is", "")]                  // two edits of a two-letter word replace it
    [InlineData("ab", "of to in abc", "abc")]
    [InlineData("кот", "cot kot кит", "кит")]
    public void Corrections_keep_to_the_script_typed_and_never_replace_most_of_a_short_word(string typed, string vocabulary, string offered)
    {
        var words = vocabulary.Split(' ');
        var lexicon = new WordLexicon(words, words.Length);

        // An edit count is accepted only if twice that count is at most the typed length. For
        // "ab", "abc" is one edit away (2 <= 2) and stays, while "of" is two away (4 > 2) and
        // goes.
        Assert.Equal(offered.Split(' ', StringSplitOptions.RemoveEmptyEntries), lexicon.Corrections(typed));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Corrections_are_every_plausible_word_within_two_edits_likeliest_slip_then_most_frequent(int seed)
    {
        var (words, searchable) = RandomVocabulary(seed, 4000);
        var lexicon = new WordLexicon(words, searchable);
        // A seed other than the vocabulary's keeps the queries from repeating the draws that made
        // the words.
        var random = new Random(seed + 100);

        for (var q = 0; q < 300; q++)
        {
            // Every third query is a word of the vocabulary, which may be in capitals or lie
            // beyond the searchable ones. The rest are random and mostly misspelled.
            var query = q % 3 == 0 ? words[random.Next(words.Length)] : RandomWord(random, "abcdeé", 1, 9);
            // The rule applied to every searchable word: one letter allows no edit, two or three
            // letters allow one, four or more allow two. Costs are rounded to six places so that
            // sums differing only by floating-point error tie and fall back to position. Five is
            // the most that Corrections returns when no amount is given.
            var expected = Searchable(words, searchable)
                .Select(w => (Word: w.Word, w.Position, w.Key, Distance: ReferenceDistance(query.ToLowerInvariant(), w.Key)))
                .Where(w => w.Distance <= 2 && w.Distance * 2 <= query.Length)
                .OrderBy(w => Math.Round(TypingCost.Between(query.ToLowerInvariant(), w.Key), 6)).ThenBy(w => w.Position)
                .Take(5)
                .Select(w => w.Word);

            Assert.Equal(expected, lexicon.Corrections(query));
        }
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(7)]
    public void Deleting_from_word_beginnings_only_still_finds_every_plausible_word_within_two_edits(int prefixLength)
    {
        var random = new Random(prefixLength);
        // Keys run from 3 to 12 letters, so many are longer than the prefix the index deletes
        // from, and edits also fall beyond it. Those are the words a prefix-only index could miss.
        var keys = new HashSet<string>();
        while (keys.Count < 3000) keys.Add(RandomWord(random, "abcd", 3, 12));

        var words = keys.ToArray();
        var index = new SpellingIndex(words, Enumerable.Range(0, words.Length).ToArray(), prefixLength);

        for (var q = 0; q < 300; q++)
        {
            // Misspell a known word by up to two random edits, so most queries have answers.
            var query = Misspell(random, words[random.Next(words.Length)], random.Next(1, 3));
            // Lookup returns positions, not words, so the reference does too. Nothing is folded to
            // lower case because keys and queries use only the letters a to d.
            var expected = Enumerable.Range(0, words.Length)
                .Select(i => (Position: i, Distance: ReferenceDistance(query, words[i])))
                .Where(w => w.Distance <= 2 && w.Distance * 2 <= query.Length)
                .OrderBy(w => Math.Round(TypingCost.Between(query, words[w.Position]), 6)).ThenBy(w => w.Position)
                .Select(w => w.Position)
                .Take(20);

            Assert.Equal(expected, index.Lookup(query, 20));
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Suggestions_are_the_most_frequent_searchable_words_with_the_prefix(int seed)
    {
        var (words, searchable) = RandomVocabulary(seed, 4000);
        var lexicon = new WordLexicon(words, searchable);
        var random = new Random(seed + 200);

        for (var q = 0; q < 300; q++)
        {
            var prefix = RandomWord(random, "abcdeéABÉ", 1, 4);
            var amount = random.Next(1, 21);
            var folded = prefix.ToLowerInvariant();
            // Searchable yields words in frequency order, so taking the first matches gives the
            // most frequent ones. The comparison is ordinal, so "e" does not match "é"; capitals
            // in the typed prefix are folded beforehand.
            var expected = Searchable(words, searchable)
                .Where(w => w.Key.StartsWith(folded, StringComparison.Ordinal))
                .Take(amount)
                .Select(w => w.Word);

            Assert.Equal(expected, lexicon.Suggest(prefix, amount));
        }
    }

    [Fact]
    public void Each_spelling_is_offered_once_as_its_most_frequent_form_and_rare_words_never()
    {
        string[] words = ["Paris", "paris", "PARIS", "park", "parse", "parish"];
        // Five searchable words leave out "parish", which would otherwise match both queries
        // below.
        var lexicon = new WordLexicon(words, searchableCount: 5);

        Assert.Equal(["Paris", "park", "parse"], lexicon.Suggest("par", 20));
        // "paris" is one swap from "parsi" and "parse" one replacement, while "park" needs two
        // edits. So "parse" comes before the more frequent "park".
        Assert.Equal(["Paris", "parse", "park"], lexicon.Corrections("parsi"));
        Assert.Empty(lexicon.Suggest("", 5));
        Assert.Empty(new WordLexicon(words, 0).Suggest("p", 5));
    }

    /// <summary>
    /// Yields the first, hence most frequent, spelling of each lower-case key. Position is the
    /// index in the whole vocabulary, so it has gaps where later spellings were passed over.
    /// </summary>
    static IEnumerable<(string Word, string Key, int Position)> Searchable(string[] words, int searchable)
    {
        var seen = new HashSet<string>();
        for (var i = 0; i < searchable; i++)
        {
            var key = words[i].ToLowerInvariant();
            if (seen.Add(key)) yield return (words[i], key, i);
        }
    }

    /// <summary>Short words over a small alphabet (so many lie within two edits of each other), some in capitals, distinct as spelled.</summary>
    static (string[] Words, int Searchable) RandomVocabulary(int seed, int count)
    {
        var random = new Random(seed);
        var words = new HashSet<string>();
        // Counts distinct words, not draws, so repeats are drawn again. About one word in ten is
        // put in capitals, which gives some keys several spellings.
        while (words.Count < count)
        {
            var word = RandomWord(random, "abcdeéf", 1, 8);
            words.Add(random.Next(10) == 0 ? word.ToUpperInvariant() : word);
        }

        // The first 70 percent are searchable: 2800 of 4000. The rest are there so that a lexicon
        // offering them would fail.
        return (words.ToArray(), count * 7 / 10);
    }

    static string RandomWord(Random random, string alphabet, int minLength, int maxLength)
    {
        // The upper limit of Next is exclusive, so one is added to make maxLength reachable.
        var chars = new char[random.Next(minLength, maxLength + 1)];
        for (var i = 0; i < chars.Length; i++) chars[i] = alphabet[random.Next(alphabet.Length)];

        return new string(chars);
    }

    /// <summary>
    /// Makes the given number of random edits, which is an upper limit on the distance and not the
    /// distance itself: a replacement can draw the same letter, and a second edit can undo the
    /// first.
    /// </summary>
    static string Misspell(Random random, string word, int edits)
    {
        var chars = word.ToList();
        for (var e = 0; e < edits; e++)
        {
            var at = random.Next(chars.Count);
            // The guards keep edits inside the word. Deleting the only letter or swapping the last
            // one with nothing falls through to a replacement, so the list never becomes empty and
            // chars[at] stays valid.
            switch (random.Next(4))
            {
                case 0: chars.Insert(at, "abcd"[random.Next(4)]); break;
                case 1 when chars.Count > 1: chars.RemoveAt(at); break;
                case 2 when at + 1 < chars.Count: (chars[at], chars[at + 1]) = (chars[at + 1], chars[at]); break;
                default: chars[at] = "abcd"[random.Next(4)]; break;
            }
        }

        return new string([.. chars]);
    }

    /// <summary>Optimal-string-alignment distance by the full table, unbounded.</summary>
    static int ReferenceDistance(string a, string b)
    {
        // d[i, j] is the distance between the first i letters of a and the first j of b. The first
        // column and row are the cost of deleting or inserting everything.
        var d = new int[a.Length + 1, b.Length + 1];
        for (var i = 0; i <= a.Length; i++) d[i, 0] = i;

        for (var j = 0; j <= b.Length; j++) d[0, j] = j;

        for (var i = 1; i <= a.Length; i++)
        {
            for (var j = 1; j <= b.Length; j++)
            {
                var cost = a[i - 1] == b[j - 1] ? 0 : 1;
                d[i, j] = Math.Min(Math.Min(d[i - 1, j] + 1, d[i, j - 1] + 1), d[i - 1, j - 1] + cost);
                // Two neighbouring letters in exchanged order cost one edit on top of the table
                // entry before both. For "ca" and "ac" at i = j = 2 that is d[0, 0] + 1 = 1, where
                // the three plain edits give 2.
                if (i > 1 && j > 1 && a[i - 1] == b[j - 2] && a[i - 2] == b[j - 1])
                    d[i, j] = Math.Min(d[i, j], d[i - 2, j - 2] + 1);
            }
        }

        return d[a.Length, b.Length];
    }
}
