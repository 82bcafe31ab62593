using Loftwick.Bench.Game;

// Puzzle benchmarks, figures measured side by side in one run.
// Run in Release: dotnet run -c Release --project bench/Loftwick.Bench.Game [-- solver | undo | headless | verify | verify-workers [--saves N] | determinism | curve | packs [--write]] [--smoke]
// --smoke: a few iterations of each, to see that every bench still runs (CI); no timing means anything then.

Smoke.On = args.Contains("--smoke");

if (args is ["replay-proofs", var proofFile]) return DeterminismBench.Replay(proofFile);

if (args.Contains("determinism")) return DeterminismBench.Run(Smoke.Of(1000, 5));

if (args.Contains("packs"))
{
    CurveBench.Packs(write: args.Contains("--write"));
    return 0;
}

if (args.Contains("curve"))
{
    CurveBench.Curve();
    return 0;
}

if (args.Contains("undo"))
{
    UndoBench.Run();
    return 0;
}

if (args.Contains("headless"))
{
    HeadlessRateBench.Run();
    return 0;
}

if (args.Contains("verify-workers"))
{
    var at = Array.IndexOf(args, "--saves");
    var saves = at >= 0 && at + 1 < args.Length ? int.Parse(args[at + 1], System.Globalization.CultureInfo.InvariantCulture) : Smoke.Of(80, 4);
    return await VerifyWorkersBench.RunAsync(saves, Smoke.On ? [1, 2] : [1, 2, 4]);
}

if (args.Contains("verify"))
{
    VerifyBench.Run();
    return 0;
}

if (args.Contains("solver"))
{
    SolverBench.Run();
    return 0;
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
// a thousand runs take minutes: only its smoke run comes with the others ("determinism" runs it whole)
if (Smoke.On)
{
    Console.WriteLine();
    return DeterminismBench.Run(Smoke.Of(1000, 5));
}
return 0;
