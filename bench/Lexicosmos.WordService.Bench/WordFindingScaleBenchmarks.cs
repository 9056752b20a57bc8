using BenchmarkDotNet.Attributes;
using Lexicosmos.WordService.Lexicon;

namespace Lexicosmos.WordService.Bench;

/// <summary>
/// The word-finding indexes for a vocabulary the size of a full fastText language (two million
/// entries, 1.4 million searchable): synthetic words of letters with lengths like real ones.
/// </summary>
[MemoryDiagnoser]
public class WordFindingScaleBenchmarks
{
    const int Count = 2_000_000;

    string[] _words = null!;
    WordLexicon _lexicon = null!;

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(7);
        var words = new HashSet<string>(Count);
        var chars = new char[20];
        while (words.Count < Count)
        {
            // Lengths 2–17, most around 7–9 letters, like a large vocabulary.
            var length = 2 + random.Next(6) + random.Next(6) + random.Next(5);
            for (var i = 0; i < length; i++) chars[i] = (char)('a' + random.Next(26));

            words.Add(new string(chars, 0, length));
        }

        _words = [.. words];
        var before = GC.GetTotalMemory(forceFullCollection: true);
        _lexicon = new WordLexicon(_words, _words.Length * 7 / 10);
        var after = GC.GetTotalMemory(forceFullCollection: true);
        Console.WriteLine($"// Word-finding indexes at scale: {_lexicon.KeyCount} words, {_lexicon.SpellingEntryCount} deletions, {(after - before) / 1048576.0:F1} MB kept after build");
    }

    [Benchmark(Description = "build both indexes, 1.4 M searchable words")]
    public int Build() => new WordLexicon(_words, _words.Length * 7 / 10).SpellingEntryCount;

    [Benchmark(Description = "suggest a two-letter prefix, 20 words, 1.4 M words")]
    public int Suggest() => _lexicon.Suggest(_words[3][..2], 20).Count;

    [Benchmark(Description = "did you mean (a word with one letter changed), 1.4 M words")]
    public int Correct() => _lexicon.Corrections("x" + _words[5][1..]).Count;
}
