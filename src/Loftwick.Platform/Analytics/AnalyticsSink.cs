using System.Text.Json;
using Loftwick.Engine.Logging;
using Loftwick.Engine.Storage;

namespace Loftwick.Platform.Analytics;

/// <summary>
/// The desktop's analytics service: custom events and the standard game-start event, written as JSON lines
/// ({"time":..., "event":..., "params":{...}}) to a file in the data folder. A file that cannot be written
/// is logged once and the events are kept in memory only; nothing here can stop the game. Past
/// <see cref="MaxFileBytes"/> the file is started afresh, the full one kept as NAME.1.
/// </summary>
public sealed class AnalyticsSink
{
    public const string FileName = "analytics.jsonl";
    public const string GameStartEvent = "Game Start";
    private const int KeptInMemory = 200;
    public const long MaxFileBytes = 2 * 1024 * 1024;

    private readonly List<AnalyticsEvent> _recent = new();
    private readonly Func<DateTimeOffset> _clock;
    private bool _writeFailed;
    private AppendLog? _file;
    private readonly long _maxBytes;

    private AnalyticsSink(string? path, Func<DateTimeOffset>? clock, long maxBytes = MaxFileBytes)
    {
        FilePath = path;
        _maxBytes = maxBytes;
        _clock = clock ?? (() => DateTimeOffset.UtcNow);
    }

    /// <summary>Writes to <see cref="FileName"/> in the data folder.</summary>
    public static AnalyticsSink ForDataFolder(string dataFolder, Func<DateTimeOffset>? clock = null, long maxBytes = MaxFileBytes) =>
        new(Path.Combine(dataFolder, FileName), clock, maxBytes);

    public static AnalyticsSink InMemory(Func<DateTimeOffset>? clock = null) => new(null, clock);

    public string? FilePath { get; }

    /// <summary>The latest events, oldest first.</summary>
    public IReadOnlyList<AnalyticsEvent> Recent => _recent;

    public bool PerformanceReporting { get; private set; }

    public void GameStart() => CustomEvent(GameStartEvent, new Dictionary<string, object?>());

    /// <summary>Frame-time reporting is a phone service; here it is a flag and a log line.</summary>
    public void EnablePerformanceReporting()
    {
        if (PerformanceReporting) return;
        PerformanceReporting = true;
        Log.Info("Analytics: performance reporting on.");
    }

    public void CustomEvent(string name, IReadOnlyDictionary<string, object?> parameters)
    {
        if (string.IsNullOrWhiteSpace(name)) { Log.Warn("Analytics: an event without a name was dropped."); return; }
        var e = new AnalyticsEvent(_clock(), name, new Dictionary<string, object?>(parameters));
        _recent.Add(e);
        if (_recent.Count > KeptInMemory) _recent.RemoveRange(0, _recent.Count - KeptInMemory);
        if (FilePath == null || _writeFailed) return;
        try
        {
            var line = JsonSerializer.Serialize(new Dictionary<string, object?>
            {
                ["time"] = e.Time.ToUniversalTime().ToString("O"),
                ["event"] = e.Name,
                ["params"] = e.Parameters,
            });
            // opened at the first event, and kept open: the data folder may not be there before
            (_file ??= new AppendLog(FilePath, _maxBytes)).Append(line);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or JsonException)
        {
            _writeFailed = true;
            Log.Warn($"Analytics: cannot write {FilePath} ({ex.Message}); events are kept in memory for this run.");
        }
    }
}
