using Loftwick.Bench.Window;
using Loftwick.Desktop.Hosting;
using Raylib_cs;

// The window's figures against a bare Raylib-cs loop, measured side by side. Run under xvfb-run.
//   (no option)        frame times, allocations and CPU, then start time and peak memory
//   --only a,b         some of: frames, savings, alloc, cpu, start
//   --soak SECONDS     memory over scene cycling in the window host
//   --program PATH     the start bench's host: another build of the program (the release archive's Loftwick)
//   --alloc-types FRAMES [--falling]   the types the headless host allocates, sampled by the runtime
//   --text             what a hostile text (a long title, a language text, server names) costs a frame
//   --smoke            a few frames of each part, to see that the bench still runs (CI); no timing means anything
if (DisplayProbe.WhyNoDisplay() is { } why)
{
    Console.Error.WriteLine($"No display ({why}); run under xvfb-run -a.");
    return 3;
}
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Loftwick.Engine.Logging.Log.UseLogger(Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance);

Smoke.On = args.Contains("--smoke");
var at = Array.IndexOf(args, "--bare-child");
if (at >= 0) return StartBench.BareChild(int.Parse(args[at + 1]));
at = Array.IndexOf(args, "--alloc-types");
if (at >= 0)
{
    AllocationTypes.Run(int.Parse(args[at + 1]), falling: args.Contains("--falling"));
    return 0;
}
if (args.Contains("--text")) return TextFitBench.Run() ? 0 : 1;
at = Array.IndexOf(args, "--soak");
if (at >= 0)
{
    SoakBench.Run(int.Parse(args[at + 1]));
    return 0;
}
at = Array.IndexOf(args, "--only");
var parts = new HashSet<string>(at >= 0 ? args[at + 1].Split(',') : ["frames", "savings", "alloc", "cpu", "start"]);
FrameBench.Run(msaa: true, parts);
at = Array.IndexOf(args, "--program");
if (parts.Contains("start")) StartBench.Run(at >= 0 ? Path.GetFullPath(args[at + 1]) : null);
return 0;
