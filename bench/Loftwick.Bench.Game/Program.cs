// Puzzle benchmarks, figures measured side by side in one run.
// Run in Release: dotnet run -c Release --project bench/Loftwick.Bench.Game [-- solver | undo]
using Loftwick.Bench.Game;

if (args.Contains("undo"))
{
    UndoBench.Run();
    return;
}

if (args.Contains("solver"))
{
    SolverBench.Run();
    return;
}

TapPopBench.Run();
Console.WriteLine();
FallingFrameBench.Run();
Console.WriteLine();
RankingViewBench.Run();
Console.WriteLine();
UndoBench.Run();
Console.WriteLine();
SolverBench.Run();
