using BenchmarkDotNet.Running;

// dotnet run -c Release --project bench/Lexicosmos.Motion.Bench -- --filter '*'
BenchmarkSwitcher.FromAssembly(typeof(Lexicosmos.Motion.Bench.SeparationBenchmarks).Assembly).Run(args);
