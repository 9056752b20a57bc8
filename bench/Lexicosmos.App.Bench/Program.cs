using BenchmarkDotNet.Running;

// dotnet run -c Release --project bench/Lexicosmos.App.Bench -- --filter '*Plot*' [--job short]
// Tearing a galaxy down: --filter '*Teardown*'
BenchmarkSwitcher.FromAssembly(typeof(Lexicosmos.App.Bench.PlotBenchmarks).Assembly).Run(args);
