using BenchmarkDotNet.Running;
using Lexicosmos.WordService.Bench.Paired;

// dotnet run -c Release --project bench/Lexicosmos.WordService.Bench -- --filter '*'
// dotnet run -c Release --project bench/Lexicosmos.WordService.Bench -- paired [mechanism …] [--rounds N]
if (args.FirstOrDefault() == "paired") return await PairedRun.RunAsync(args[1..]);

BenchmarkSwitcher.FromAssembly(typeof(Lexicosmos.WordService.Bench.NeighboursBenchmarks).Assembly).Run(args);
return 0;
