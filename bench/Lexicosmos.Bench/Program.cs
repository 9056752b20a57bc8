using BenchmarkDotNet.Running;

// dotnet run -c Release --project bench/Lexicosmos.Bench -- --filter '*Overlap*' [--job short]
BenchmarkSwitcher.FromAssembly(typeof(Lexicosmos.Bench.OverlapBenchmarks).Assembly).Run(args);
