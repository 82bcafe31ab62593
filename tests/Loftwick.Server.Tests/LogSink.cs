using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Loftwick.Server.Tests;

/// <summary>Keeps every log line of a server under test.</summary>
public sealed class LogSink : ILoggerProvider, ILogger
{
    public ConcurrentQueue<string> Lines { get; } = new();

    /// <summary>The same lines with their levels.</summary>
    public ConcurrentQueue<(LogLevel Level, string Text)> Entries { get; } = new();
    public ILogger CreateLogger(string categoryName) => this;
    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
    public bool IsEnabled(LogLevel logLevel) => true;
    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception,
        Func<TState, Exception?, string> formatter)
    {
        var text = formatter(state, exception) + exception;
        Lines.Enqueue(text);
        Entries.Enqueue((logLevel, text));
    }
    public void Dispose() { }

    /// <summary>The first line that matches, waiting for it a little: the request log is written after the reply is sent.</summary>
    public async Task<string?> FirstAsync(Func<string, bool> match, int waitMs = 3000)
    {
        for (var waited = 0; ; waited += 20)
        {
            var line = Lines.FirstOrDefault(match);
            if (line != null || waited >= waitMs) return line;
            await Task.Delay(20);
        }
    }
}
