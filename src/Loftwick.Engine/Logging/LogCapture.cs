/*
 * Subscribes to the static Log.Written on construction and keeps each message, without its level,
 * until Dispose.
 */
using Microsoft.Extensions.Logging;

namespace Loftwick.Engine.Logging;

/// <summary>Collects log lines while alive; for tests that check what was logged.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<string> _lines = new();

    public LogCapture() => Log.Written += OnWritten;

    /// <summary>
    /// Copied under the lock, so a caller can enumerate it while other threads log.
    /// </summary>
    public IReadOnlyList<string> Lines { get { lock (_lines) return _lines.ToArray(); } }

    public bool Contains(string fragment) => Lines.Any(l => l.Contains(fragment, StringComparison.Ordinal));

    private void OnWritten(LogLevel level, string message) { lock (_lines) _lines.Add(message); }

    /// <summary>
    /// Until unsubscribed, the static event keeps this instance reachable and collecting.
    /// </summary>
    public void Dispose() => Log.Written -= OnWritten;
}
