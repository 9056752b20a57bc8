using System.Runtime.CompilerServices;

namespace Lexicosmos.WordService.Lexicon;

/// <summary>
/// Finds known words within a small edit distance of a misspelling by symmetric deletion: every
/// string made by deleting up to <see cref="MaxDistance"/> characters from a word is indexed, and
/// a query meets a word when one of its own deletions is among the word's. Two strings within
/// that distance always share such a deletion, so nothing is missed; the few extra candidates are
/// checked with the exact distance. Deletions are kept as 32-bit hashes packed with the word's
/// number into one sorted array, which is compact and needs no per-string objects.
/// As in SymSpell, only the first <see cref="DefaultPrefixLength"/> characters of a word and of
/// the query are deleted from: two strings within the distance have prefixes of the same length
/// that share a deletion too (an edit inside the prefix costs each side at most one deletion, and
/// a shift it causes pushes one character out past the end of the other prefix), so this still
/// misses nothing, while a long word adds 29 deletions instead of hundreds.
/// </summary>
sealed class SpellingIndex
{
    public const int MaxDistance = 2;

    public const int DefaultPrefixLength = 7;

    readonly string[] _keys;
    readonly int[] _positions;
    readonly int _longestKey;
    readonly int _prefixLength;

    // (hash of a deletion) << 32 | key number, sorted; a hash's entries are one run, key numbers ascending.
    readonly ulong[] _entries;

    /// <param name="keys">Folded keys, one per distinct word, most frequent first.</param>
    /// <param name="positions">Vocabulary position of each key's word, in step with <paramref name="keys"/>.</param>
    /// <param name="prefixLength">How many leading characters deletions are taken from.</param>
    public SpellingIndex(string[] keys, int[] positions, int prefixLength = DefaultPrefixLength)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(prefixLength, MaxDistance + 1);
        _keys = keys;
        _positions = positions;
        _prefixLength = prefixLength;
        _longestKey = keys.Length == 0 ? 0 : keys.Max(k => k.Length);

        long total = 0;
        foreach (var key in keys) total += DeletionCount(Math.Min(key.Length, prefixLength));

        var entries = new ulong[total];
        Fill(keys, prefixLength, entries);
        Array.Sort(entries);
        Array.Resize(ref entries, DropRepeats(entries));
        _entries = entries;
    }

    /// <summary>Number of indexed deletions, for the load log and the memory estimate.</summary>
    public int EntryCount => _entries.Length;

    /// <summary>
    /// Vocabulary positions of up to <paramref name="amount"/> words within <see cref="MaxDistance"/>
    /// edits of the folded query, in its script and keeping most of it: the likeliest slip of the
    /// keyboard first (<see cref="TypingCost"/>), the more frequent first among equally likely ones.
    /// </summary>
    public int[] Lookup(string foldedQuery, int amount)
    {
        if (amount <= 0 || foldedQuery.Length == 0 || foldedQuery.Length > _longestKey + MaxDistance) return [];

        var prefix = foldedQuery.AsSpan(0, Math.Min(foldedQuery.Length, _prefixLength));
        var hashes = new uint[DeletionCount(prefix.Length)];
        var count = Deletions(prefix, new char[prefix.Length], hashes);
        Array.Sort(hashes, 0, count);

        var seen = new HashSet<int>();
        var found = new List<(double Cost, int Key)>();
        var script = WritingScript.Of(foldedQuery);
        for (var h = 0; h < count; h++)
        {
            if (h > 0 && hashes[h] == hashes[h - 1]) continue;

            for (var i = FirstEntry(hashes[h]); i < _entries.Length && (uint)(_entries[i] >> 32) == hashes[h]; i++)
            {
                var key = (int)(uint)_entries[i];
                if (seen.Add(key))
                {
                    var distance = EditDistance.Bounded(foldedQuery, _keys[key], MaxDistance);
                    if (distance <= MaxDistance && IsPlausible(foldedQuery, _keys[key], distance, script))
                        found.Add((Math.Round(TypingCost.Between(foldedQuery, _keys[key]), 6), key));
                }
            }
        }

        // Keys are numbered in frequency order: likeliest slip first, the more frequent word among equals.
        found.Sort();
        var result = new int[Math.Min(amount, found.Count)];
        for (var i = 0; i < result.Length; i++) result[i] = _positions[found[i].Key];

        return result;
    }

    /// <summary>
    /// A correction is offered only in the script of the word typed, and only when most of that word
    /// survives it: two edits turn any two-letter word into any other, which helps nobody.
    /// </summary>
    static bool IsPlausible(string query, string key, int distance, int script) =>
        distance * 2 <= query.Length && WritingScript.Of(key) == script;

    // The loops that build the index run once per language, at load, while the service is not
    // yet answering: compiled optimised from the start instead of waiting for tiering.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Fill(string[] keys, int prefixLength, ulong[] entries)
    {
        var hashes = new uint[DeletionCount(prefixLength)];
        var scratch = new char[prefixLength];
        var next = 0;
        for (var k = 0; k < keys.Length; k++)
        {
            var count = Deletions(keys[k].AsSpan(0, Math.Min(keys[k].Length, prefixLength)), scratch, hashes);
            for (var i = 0; i < count; i++) entries[next++] = ((ulong)hashes[i] << 32) | (uint)k;
        }
    }

    /// <summary>
    /// A word's repeated deletions ("keen" without either e) are equal neighbours once sorted;
    /// keeps one of each at the front and returns how many are left. Cheaper than a set per word.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static int DropRepeats(ulong[] sorted)
    {
        var unique = sorted.Length == 0 ? 0 : 1;
        for (var i = 1; i < sorted.Length; i++)
        {
            if (sorted[i] != sorted[unique - 1]) sorted[unique++] = sorted[i];
        }

        return unique;
    }

    int FirstEntry(uint hash)
    {
        var target = (ulong)hash << 32;
        int lo = 0, hi = _entries.Length;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (_entries[mid] < target) lo = mid + 1;
            else hi = mid;
        }

        return lo;
    }

    /// <summary>The word itself, and every string made by deleting one or two of its characters (with repeats).</summary>
    static long DeletionCount(int length) => 1 + length + (long)length * (length - 1) / 2;

    /// <summary>Writes the hashes of the word and of each of its deletions into <paramref name="hashes"/>; returns how many.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static int Deletions(ReadOnlySpan<char> word, char[] scratch, uint[] hashes)
    {
        var n = word.Length;
        var count = 0;
        hashes[count++] = Hash(word);
        for (var i = 0; i < n; i++)
        {
            // the word without position i ...
            word[..i].CopyTo(scratch);
            word[(i + 1)..].CopyTo(scratch.AsSpan(i));
            var one = scratch.AsSpan(0, n - 1);
            hashes[count++] = Hash(one);

            // ... and without a later position j of what is left (pairs i < j of the word, each once)
            for (var j = i; j < n - 1; j++) hashes[count++] = HashWithout(one, j);
        }

        return count;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static uint HashWithout(ReadOnlySpan<char> s, int skip)
    {
        var h = 2166136261u;
        for (var i = 0; i < s.Length; i++)
        {
            if (i != skip) h = (h ^ s[i]) * 16777619u;
        }

        return Finish(h, s.Length - 1);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static uint Hash(ReadOnlySpan<char> s)
    {
        var h = 2166136261u;
        foreach (var c in s) h = (h ^ c) * 16777619u;

        return Finish(h, s.Length);
    }

    // FNV-1a over UTF-16 units, then the length mixed in and the bits spread (murmur's finaliser),
    // so short strings differing in one character do not share the upper bits.
    static uint Finish(uint h, int length)
    {
        h ^= (uint)length * 0x9E3779B9u;
        h ^= h >> 16;
        h *= 0x85EBCA6Bu;
        h ^= h >> 13;
        h *= 0xC2B2AE35u;
        h ^= h >> 16;
        return h;
    }
}
