// Engine benchmarks, figures measured side by side in one run.
// Run in Release: dotnet run -c Release --project bench/Loftwick.Bench.Engine
PhysicsFrameBench.Run();
Console.WriteLine();
WidgetFrameBench.Run();
