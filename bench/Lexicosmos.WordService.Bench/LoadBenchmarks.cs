using BenchmarkDotNet.Attributes;
using Lexicosmos.WordService.Model;

namespace Lexicosmos.WordService.Bench;

/// <summary>How long the bundled model takes to load from disk (float16 to float32, normalised, indexed).</summary>
[MemoryDiagnoser]
public class LoadBenchmarks
{
    [Benchmark(Description = "load bundled model")]
    public int Load() => WordModelFile.Read(Path.Combine(AppContext.BaseDirectory, "data", "en.lexmodel")).Count;
}
