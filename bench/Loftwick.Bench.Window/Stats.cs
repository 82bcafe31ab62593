namespace Loftwick.Bench.Window;

/// <summary>Mean and p99 of frame times, and the verdict line a goal prints.</summary>
internal static class Stats
{
    public static double Mean(IReadOnlyList<double> xs) => xs.Count == 0 ? 0 : xs.Average();

    public static double P99(IReadOnlyList<double> xs)
    {
        if (xs.Count == 0) return 0;
        var sorted = xs.Order().ToArray();
        return sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.99))];
    }

    public static string Verdict(double value, double goal) => Smoke.On ? "(smoke run: no verdict)" : value <= goal ? "PASS" : "FAIL";

    /// <summary>Least-squares slope of y over x.</summary>
    public static double Slope(IReadOnlyList<(double X, double Y)> points)
    {
        if (points.Count < 2) return 0;
        var mx = points.Average(p => p.X);
        var my = points.Average(p => p.Y);
        var num = points.Sum(p => (p.X - mx) * (p.Y - my));
        var den = points.Sum(p => (p.X - mx) * (p.X - mx));
        return den == 0 ? 0 : num / den;
    }

    /// <summary>Resident and peak resident memory of a process in MiB, from /proc.</summary>
    public static (double Rss, double Peak) Memory(int pid)
    {
        double rss = 0, peak = 0;
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (line.StartsWith("VmRSS:")) rss = Kib(line);
                else if (line.StartsWith("VmHWM:")) peak = Kib(line);
            }
        }
        catch (IOException) { }
        return (rss, peak);
    }

    private static double Kib(string line) => double.Parse(line.Split(':')[1].Trim().Split(' ')[0]) / 1024.0;
}
