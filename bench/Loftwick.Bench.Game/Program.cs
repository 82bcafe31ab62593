// Puzzle benchmarks, figures measured side by side in one run.
// Run in Release: dotnet run -c Release --project bench/Loftwick.Bench.Game
using Loftwick.Bench.Game;

TapPopBench.Run();
Console.WriteLine();
FallingFrameBench.Run();
Console.WriteLine();
RankingViewBench.Run();
