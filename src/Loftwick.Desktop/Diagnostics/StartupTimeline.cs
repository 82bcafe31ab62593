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
    private static readonly List<(string Step, double Ms, double JitMs)> Marks = new();
    private static DateTime? _processStart;

    /// <summary>When the process began (the kernel's record, so the runtime's own start counts too).</summary>
    public static DateTime ProcessStart => _processStart ??= Process.GetCurrentProcess().StartTime;

    public static double SinceStartMs => (DateTime.Now - ProcessStart).TotalMilliseconds;

    public static void Mark(string step)
    {
        var ms = SinceStartMs;
        var jit = JitInfo.GetCompilationTime().TotalMilliseconds;
        lock (Gate) Marks.Add((step, ms, jit));
    }

    /// <summary>The steps marked so far in time order, e.g. "window 312 (jit 120)", and forgets them.</summary>
    public static string Take()
    {
        lock (Gate)
        {
            Marks.Sort((a, b) => a.Ms.CompareTo(b.Ms));
            var line = new StringBuilder();
            foreach (var (step, ms, jit) in Marks)
            {
                if (line.Length > 0) line.Append(", ");
                line.Append(CultureInfo.InvariantCulture, $"{step} {ms:0} (jit {jit:0})");
            }
            Marks.Clear();
            return line.ToString();
        }
    }
}
