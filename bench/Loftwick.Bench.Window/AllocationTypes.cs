using System.Collections.Concurrent;
using System.Diagnostics.Tracing;
using Loftwick.Engine.Core;

namespace Loftwick.Bench.Window;

/// <summary>
/// Which types the headless host allocates while playing: the runtime's allocation sampling (one event about
/// every 100 KB allocated, with the type that crossed the mark) over a long stretch of frames.
/// </summary>
internal static class AllocationTypes
{
    public static void Run(int frames, bool falling)
    {
        var world = FrameBench.LevelWorld();
        using var host = new Loftwick.Desktop.Hosting.HeadlessFrameHost(paced: false);
        var player = new FrameBench.Player(world);
        player.Restart(settle: !falling);
        Loop(world, host, player, falling, 600); // warm the code
        using var listener = new TickListener();
        long bytes = 0;
        for (var done = 0; done < frames; done += 600)
        {
            // the level's reload is not a frame's allocation: only samples stamped inside the measured stretch count
            if (falling) player.Restart(settle: false);
            listener.From = DateTime.UtcNow;
            var before = GC.GetAllocatedBytesForCurrentThread();
            Loop(world, host, player, falling, 600);
            bytes += GC.GetAllocatedBytesForCurrentThread() - before - player.OwnBytes;
            listener.Until = DateTime.UtcNow;
            Thread.Sleep(500); // the listener's events arrive late
        }
        var per = bytes / (double)frames;
        Console.WriteLine($"Allocation samples over {frames} headless frames ({(falling ? "blocks falling" : "at rest")}), {per:0.0} B/frame:");
        foreach (var (type, n) in listener.Counts.OrderByDescending(p => p.Value).Take(25))
            Console.WriteLine($"  {n,6}  {type}");
    }

    private static void Loop(World world, Loftwick.Desktop.Hosting.HeadlessFrameHost host, FrameBench.Player player, bool falling, int n)
    {
        player.OwnBytes = 0;
        FrameBench.HeadlessFrames(world, host, player, falling, n);
    }

    /// <summary>Counts the runtime's allocation samples by type, only those stamped inside the measured stretches.</summary>
    private sealed class TickListener : EventListener
    {
        public readonly ConcurrentDictionary<string, int> Counts = new();
        private readonly List<(DateTime From, DateTime Until)> _stretches = new();
        private DateTime _from = DateTime.MaxValue;

        public DateTime From { set { lock (_stretches) _from = value; } }
        public DateTime Until { set { lock (_stretches) { _stretches.Add((_from, value)); _from = DateTime.MaxValue; } } }

        private bool Inside(DateTime at)
        {
            lock (_stretches)
            {
                if (at >= _from) return true; // the stretch still running
                foreach (var (from, until) in _stretches)
                    if (at >= from && at <= until) return true;
            }
            return false;
        }

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName?.StartsWith("GCAllocationTick") != true || e.Payload == null) return;
            if (!Inside(e.TimeStamp.ToUniversalTime())) return;
            var i = e.PayloadNames!.IndexOf("TypeName");
            if (i >= 0) Counts.AddOrUpdate(e.Payload[i]?.ToString() ?? "?", 1, (_, n) => n + 1);
        }
    }
}
