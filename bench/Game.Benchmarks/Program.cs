using BenchmarkDotNet.Running;
using Game.Benchmarks;

// dotnet run -c Release --project bench/Game.Benchmarks -- --filter '*'
// dotnet run -c Release --project bench/Game.Benchmarks -- alloc [level1 level2 level3 arena furnace] [--frames 3000] [--warmup 0]
// dotnet run -c Release --project bench/Game.Benchmarks -- alloc --actions [level1]
// dotnet run -c Release --project bench/Game.Benchmarks -- crowd [enemies|bullets] [blocks]
// dotnet run -c Release --project bench/Game.Benchmarks -- load [level1 level2 level3 arena furnace shrine] [--loads 600]
if (args is ["alloc", "--actions", ..]) return ActionsReport.Run(args.Length > 2 ? args[2] : "level1");
if (args.Length > 0 && args[0] == "alloc") return AllocationReport.Run(args[1..]);
if (args.Length > 0 && args[0] == "crowd") return CrowdLoop.Run(args[1..]);
if (args.Length > 0 && args[0] == "load") return LoadReport.Run(args[1..]);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
