using BenchmarkDotNet.Running;

// dotnet run -c Release --project bench/Lexicosmos.WordService.Bench -- --filter '*'
BenchmarkSwitcher.FromAssembly(typeof(Lexicosmos.WordService.Bench.NeighboursBenchmarks).Assembly).Run(args);
