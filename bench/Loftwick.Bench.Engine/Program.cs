// Engine benchmarks, figures measured side by side in one run.
// Run in Release: dotnet run -c Release --project bench/Loftwick.Bench.Engine [-- --smoke]
// --smoke: a few iterations of each, to see that every bench still runs (CI); no timing means anything then.
Smoke.On = args.Contains("--smoke");
PhysicsFrameBench.Run();
Console.WriteLine();
WidgetFrameBench.Run();
