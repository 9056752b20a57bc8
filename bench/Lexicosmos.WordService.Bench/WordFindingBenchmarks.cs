/*
 * Measures WordLexicon in process, without HTTP. Setup reads the model and builds one lexicon that
 * the look-up benchmarks share and only query, while Build makes a new one on each call. The
 * methods return a count so that BenchmarkDotNet consumes the result and the work cannot be
 * optimised away.
 */
using BenchmarkDotNet.Attributes;
using Lexicosmos.WordService.Lexicon;
using Lexicosmos.WordService.Model;

namespace Lexicosmos.WordService.Bench;

/// <summary>
/// Suggestions as the user types and corrections for unknown words, on the bundled model's
/// vocabulary: the look-ups alone, and building both indexes as happens once at load.
/// </summary>
[MemoryDiagnoser]
public class WordFindingBenchmarks
{
    WordModel _model = null!;
    WordLexicon _lexicon = null!;

    [GlobalSetup]
    public void Setup()
    {
        _model = WordModelFile.Read(Path.Combine(AppContext.BaseDirectory, "data", "en.lexmodel"));
        // Both readings force a full collection, so their difference is what the lexicon keeps and
        // not the garbage of building it. The model is read before the first reading, and the
        // field keeps the lexicon alive through the second.
        var before = GC.GetTotalMemory(forceFullCollection: true);
        _lexicon = new WordLexicon(_model.Words, _model.RepresentableCount);
        var after = GC.GetTotalMemory(forceFullCollection: true);
        Console.WriteLine($"// Word-finding indexes: {_lexicon.KeyCount} words, {_lexicon.SpellingEntryCount} deletions, {(after - before) / 1048576.0:F1} MB kept after build");
    }

    [Benchmark(Description = "suggest \"kin\", 10 words")]
    public int SuggestKin() => _lexicon.Suggest("kin", 10).Count;

    [Benchmark(Description = "suggest \"s\" (longest run), 20 words")]
    public int SuggestS() => _lexicon.Suggest("s", 20).Count;

    [Benchmark(Description = "suggest \"internation\", 20 words")]
    public int SuggestLong() => _lexicon.Suggest("internation", 20).Count;

    [Benchmark(Description = "did you mean \"qeen\"")]
    public int CorrectQeen() => _lexicon.Corrections("qeen").Count;

    /// <summary>
    /// Two adjacent letters of "ocean" swapped, where "qeen" lacks a letter and "univercity" has
    /// one replaced.
    /// </summary>
    [Benchmark(Description = "did you mean \"ocaen\"")]
    public int CorrectOcaen() => _lexicon.Corrections("ocaen").Count;

    [Benchmark(Description = "did you mean \"univercity\"")]
    public int CorrectUniversity() => _lexicon.Corrections("univercity").Count;

    [Benchmark(Description = "did you mean \"xqzvwplkjh\" (nothing near)")]
    public int CorrectFarOff() => _lexicon.Corrections("xqzvwplkjh").Count;

    [Benchmark(Description = "did you mean, 20-letter garbage")]
    public int CorrectLong() => _lexicon.Corrections("qwertyuiopasdfghjklz").Count;

    [Benchmark(Description = "did you mean \"x\" (every short word is near)")]
    public int CorrectShort() => _lexicon.Corrections("x").Count;

    /// <summary>
    /// Leaves the shared lexicon alone, so the look-ups' results do not depend on whether this has
    /// run.
    /// </summary>
    [Benchmark(Description = "build both indexes (once per language at load)")]
    public int Build() => new WordLexicon(_model.Words, _model.RepresentableCount).SpellingEntryCount;
}
