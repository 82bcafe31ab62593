using Loftwick.Bench.Game;

// Puzzle benchmarks, figures measured side by side in one run.
// Run in Release: dotnet run -c Release --project bench/Loftwick.Bench.Game [-- solver | undo | headless | verify | curve | packs [--write]] [--smoke]
// --smoke: a few iterations of each, to see that every bench still runs (CI); no timing means anything then.

Smoke.On = args.Contains("--smoke");

if (args.Contains("packs"))
{
    CurveBench.Packs(write: args.Contains("--write"));
    return;
}

if (args.Contains("curve"))
{
    CurveBench.Curve();
    return;
}

if (args.Contains("undo"))
{
    UndoBench.Run();
    return;
}

if (args.Contains("headless"))
{
    HeadlessRateBench.Run();
    return;
}

if (args.Contains("verify"))
{
    VerifyBench.Run();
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
HeadlessRateBench.Run();
Console.WriteLine();
SolverBench.Run();
Console.WriteLine();
VerifyBench.Run();
