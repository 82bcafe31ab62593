using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using System.Text;

namespace Loftwick.Desktop.Diagnostics;

/// <summary>
/// When each step of the start ended, in milliseconds since the process began, with the time the JIT had spent
/// by then; written as one log line once the first frame is shown, so a slow start says where it went.
/// Steps may be marked from any thread.
/// </summary>
public static class StartupTimeline
{
    private static readonly object Gate = new();
    // stopwatch ticks, turned into times since the process began only when the line is written: reading the
    // process's start costs milliseconds the start itself should not pay
    private static readonly List<(string Step, long Ticks, double JitMs)> Marks = new();
    private static DateTime? _processStart;

    /// <summary>When the process began (the kernel's record, so the runtime's own start counts too).</summary>
    public static DateTime ProcessStart => _processStart ??= Process.GetCurrentProcess().StartTime;

    public static double SinceStartMs => (DateTime.Now - ProcessStart).TotalMilliseconds;

    public static void Mark(string step)
    {
        var ticks = Stopwatch.GetTimestamp();
        var jit = JitInfo.GetCompilationTime().TotalMilliseconds;
        lock (Gate) Marks.Add((step, ticks, jit));
    }

    /// <summary>The steps marked so far in time order, e.g. "window 312 (jit 120)", and forgets them.</summary>
    public static string Take()
    {
        lock (Gate)
        {
            Marks.Sort((a, b) => a.Ticks.CompareTo(b.Ticks));
            var (nowMs, nowTicks) = (SinceStartMs, Stopwatch.GetTimestamp());
            var line = new StringBuilder();
            foreach (var (step, ticks, jit) in Marks)
            {
                var ms = nowMs - Stopwatch.GetElapsedTime(ticks, nowTicks).TotalMilliseconds;
                if (line.Length > 0) line.Append(", ");
                line.Append(CultureInfo.InvariantCulture, $"{step} {ms:0} (jit {jit:0})");
            }
            Marks.Clear();
            return line.ToString();
        }
    }
}
