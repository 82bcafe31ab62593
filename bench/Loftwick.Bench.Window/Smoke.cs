namespace Loftwick.Bench.Window;

/// <summary>
/// A smoke run (--smoke): every bench runs a few frames or iterations so CI sees it still works; its timings
/// mean nothing and no verdict is asked of them.
/// </summary>
internal static class Smoke
{
    public static bool On { get; set; }

    /// <summary>How many times to do what a timed run does <paramref name="n"/> times.</summary>
    public static int Of(int n, int few = 2) => On ? Math.Min(n, few) : n;
}
